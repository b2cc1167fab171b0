namespace Engine;

/// <summary>One variation of a sound group: a clip name and its relative chance.</summary>
public sealed class SoundVariation
{
    public string Clip = "";
    public float Weight = 1f;
}

/// <summary>An authored sound: weighted clip variations, random volume and pitch, a bus, looping, a voice limit, 2D or 3D.</summary>
public sealed class SoundGroup
{
    public string Name = "";
    public List<SoundVariation> Variations = new();
    public float VolumeMin = 1f, VolumeMax = 1f;
    public float PitchMin = 1f, PitchMax = 1f;
    public string Bus = "SFX";
    public bool Loop;

    /// <summary>At most this many handles of the group play at once; 0 means no limit.</summary>
    public int MaxVoices;

    public bool Spatial;

    /// <summary>3D: full volume up to MinDistance, silent from MaxDistance, linear between.</summary>
    public float MinDistance = 2f, MaxDistance = 50f;
}
