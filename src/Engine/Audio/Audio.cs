namespace Engine;

/// <summary>Sound groups played by name. Silent without a device, with the same timing.</summary>
public static partial class Audio
{
    /// <summary>The audio phase: fades, 3D attenuation, finished events.</summary>
    internal static void Update() => UpdateVoices();

    static partial void UpdateVoices();

    internal static void Reset() => ResetState();

    static partial void ResetState();
}
