namespace Engine;

/// <summary>A sound device. The engine keeps all timing itself; the backend only makes noise.</summary>
public interface IAudioBackend
{
    bool Available { get; }

    /// <summary>Starts a voice; returns its id, or -1 when the device refused.</summary>
    int Play(AudioClip clip, float volume, float pan, float pitch);

    /// <summary>Volume 0..1 and pan −1 (left) .. 1 (right) of a playing voice.</summary>
    void SetVolume(int voice, float volume, float pan);

    /// <summary>True while the device still plays the voice (loops are restarted when it ends).</summary>
    bool IsPlaying(int voice);

    void Restart(int voice);

    void Stop(int voice);

    void Shutdown();
}

/// <summary>No device (headless host, servers, no sound card): silent, never fails.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();

    public bool Available => false;
    public int Play(AudioClip clip, float volume, float pan, float pitch) => -1;
    public void SetVolume(int voice, float volume, float pan) { }
    public bool IsPlaying(int voice) => false;
    public void Restart(int voice) { }
    public void Stop(int voice) { }
    public void Shutdown() { }
}
