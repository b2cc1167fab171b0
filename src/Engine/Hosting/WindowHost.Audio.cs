namespace Engine;

public sealed partial class WindowHost
{
    /// <summary>Without a device the game runs silent with the same timing.</summary>
    partial void BootAudio()
    {
        var device = RaylibAudioBackend.TryOpen();
        if (device != null) Audio.InstallDevice(device);
    }

    partial void ShutdownAudio() => Audio.CloseDevice();
}
