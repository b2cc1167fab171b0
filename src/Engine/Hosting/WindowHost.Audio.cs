namespace Engine;

public sealed partial class WindowHost
{
    /// <summary>Opens the sound device after the window; without one the game runs silent with the same timing.</summary>
    partial void BootAudio();

    partial void BootAudio()
    {
        var backend = RaylibAudioBackend.TryOpen();
        if (backend != null) Audio.UseBackend(backend);
    }
}
