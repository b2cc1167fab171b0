using System.Globalization;

namespace Engine;

/// <summary>What the game may know about the machine.</summary>
public static class Device
{
    public static string Model { get; internal set; } = "Desktop";
    public static int ProcessorCount { get; internal set; } = Environment.ProcessorCount;
    public static float Dpi { get; internal set; }
    public static string Locale { get; internal set; } = "en-US";

    /// <summary>The locale as a localisation-table language name ("English", "French", "ChineseSimplified", ...).</summary>
    public static string SystemLanguage => LanguageFromLocale(Locale);

    internal static void Reset()
    {
        Model = $"Desktop ({Environment.OSVersion.Platform})";
        ProcessorCount = Environment.ProcessorCount;
        Dpi = 0;
        Locale = ReadLocale();
    }

    private static string ReadLocale()
    {
        // InvariantGlobalization hides the user's culture, so read the usual environment variables.
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var s = Environment.GetEnvironmentVariable(v);
            if (!string.IsNullOrEmpty(s) && s != "C" && s != "POSIX") return s.Split('.')[0].Replace('_', '-');
        }
        return "en-US";
    }

    public static string LanguageFromLocale(string locale)
    {
        var l = locale.ToLowerInvariant();
        string lang = l.Split('-', '_')[0];
        return lang switch
        {
            "en" => "English", "fr" => "French", "de" => "German", "es" => "Spanish", "it" => "Italian",
            "pt" => "Portuguese", "nl" => "Dutch", "ru" => "Russian", "ja" => "Japanese", "ko" => "Korean",
            "pl" => "Polish", "tr" => "Turkish", "sv" => "Swedish", "da" => "Danish", "fi" => "Finnish",
            "nb" or "no" => "Norwegian", "zh" => l.Contains("tw") || l.Contains("hk") || l.Contains("hant") ? "ChineseTraditional" : "ChineseSimplified",
            _ => "English",
        };
    }

    internal static CultureInfo Culture => CultureInfo.InvariantCulture;
}

/// <summary>The running application.</summary>
public static class Application
{
    public static int TargetFrameRate { get; set; } = 60;
    public static bool EngineSplashShowing => false;
    public static bool IsQuitting { get; private set; }
    public static string ContentRoot { get; internal set; } = "content";
    public static string DataDirectory { get; internal set; } = "";
    public static string Version { get; internal set; } = "1.0";

    public static event Action? Quitting;

    /// <summary>Requests a clean quit: the frame finishes, Quitting is raised, preferences flush, the host closes.</summary>
    public static void Quit() => IsQuitting = true;

    /// <summary>Opens a URL in the system browser only when allowed (GOLF_OPEN_URLS=1); always logged.</summary>
    public static void OpenUrl(string url)
    {
        Log.Info($"Open URL: {url}");
        if (Environment.GetEnvironmentVariable("GOLF_OPEN_URLS") != "1") return;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https")) return;
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            System.Diagnostics.Process.Start(psi);
        }
        catch (Exception e) { Log.Warn($"Could not open URL: {e.Message}"); }
    }

    internal static void RaiseQuitting()
    {
        try { Quitting?.Invoke(); } catch (Exception e) { Log.Exception(e, "Quitting handler"); }
    }

    internal static void Reset()
    {
        TargetFrameRate = 60;
        IsQuitting = false;
        Quitting = null;
    }
}

/// <summary>The drawing surface size in pixels (y up from the bottom-left in every engine API).</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;
    public static int Height { get; internal set; } = 720;
    public static float Dpi => Device.Dpi;
    public static bool FullScreen { get; set; }

    /// <summary>Raised once, at the frame start after a size change, with the new size.</summary>
    public static event Action<System.Numerics.Vector2>? ResolutionChanged;

    private static int _lastW = 1280, _lastH = 720;

    internal static void SetSize(int w, int h) { Width = Math.Max(1, w); Height = Math.Max(1, h); }

    /// <summary>A window size asked for by <see cref="SetResolution"/> that the host has not applied yet.</summary>
    internal static (int W, int H)? RequestedSize { get; set; }

    /// <summary>True when the screen is at least as high as it is wide.</summary>
    public static bool IsPortrait => Height >= Width;

    /// <summary>
    /// Asks for a window size (the window host resizes its window; the headless host takes it at once).
    /// <see cref="ResolutionChanged"/> follows at the next frame start.
    /// </summary>
    public static void SetResolution(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        RequestedSize = (width, height);
        if (!WindowActive) { SetSize(width, height); RequestedSize = null; }
    }

    /// <summary>Set by the window host while its window is open.</summary>
    internal static bool WindowActive { get; set; }

    internal static void CheckResolution()
    {
        if (Width == _lastW && Height == _lastH) return;
        _lastW = Width; _lastH = Height;
        try { ResolutionChanged?.Invoke(new System.Numerics.Vector2(Width, Height)); }
        catch (Exception e) { Log.Exception(e, "ResolutionChanged handler"); }
    }

    internal static void Reset(int w, int h)
    {
        SetSize(w, h);
        _lastW = Width; _lastH = Height;
        ResolutionChanged = null;
        FullScreen = false;
        RequestedSize = null;
    }
}
