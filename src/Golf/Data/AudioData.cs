namespace Golf;

/// <summary>One ambient sound and how long to wait between plays.</summary>
public class AudioData
{
    public string? Sound;
    public float MinDelay = 1f;
    public float MaxDelay = 5f;
    public int ChannelId;
    public bool Loop;
    public bool StartImmediately;
}
