using Engine;

namespace Golf;

/// <summary>The ambience of a hole or course: weighted sounds spread over channels.</summary>
[ContentRecord]
public class BackgroundAudioData
{
    public class AudioDataEntry
    {
        public AudioData? Audio;
        public int Weighting = 1;
    }

    public AudioDataEntry?[] Entries = Array.Empty<AudioDataEntry?>();
}
