using Raylib_cs;

namespace Engine;

public sealed partial class WindowHost
{
    /// <summary>
    /// Without a device the game runs silent with the same timing. The sound system's own complaints while it looks
    /// for a device (dozens of lines on a machine without one) go to the log file as debug lines, not the terminal;
    /// the one warning "No audio device; sound is off." stays.
    /// </summary>
    partial void BootAudio()
    {
        RaylibAudioBackend? device = null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        string said = NativeOutput.CaptureStandardError(() => device = RaylibAudioBackend.TryOpen());
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _audioChatter = said;
        if (device != null) Audio.InstallDevice(device);
    }

    private string _audioChatter = "";

    /// <summary>Once the log has its sinks: what the sound system printed while opening, for the log file only.</summary>
    private void LogAudioChatter()
    {
        foreach (var line in _audioChatter.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            Log.Debug("Sound system: " + line);
        _audioChatter = "";
    }

    partial void ShutdownAudio() => Audio.CloseDevice();
}
