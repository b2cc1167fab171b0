using System.Globalization;

namespace Engine;

/// <summary>Automation options of the executable (the game itself reads no command line).</summary>
public sealed class HostOptions
{
    public int? Frames { get; set; }
    public string? Screenshot { get; set; }
    public string? Scene { get; set; }
    public bool Headless { get; set; }
    public int Seed { get; set; }
    public float? FixedDeltaTime { get; set; }
    public string? PrefsDir { get; set; }
    public string? InputScript { get; set; }
    public string? ContentRoot { get; set; }
    public string? Player { get; set; }
    public string? Device { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    public const string Usage =
        "Options: --frames N  --screenshot PATH  --scene NAME  --headless  --seed N  --fixed-dt SECONDS  " +
        "--prefs-dir DIR  --input FILE  --content DIR  --size WxH  --player NAME  --device NAME";

    /// <summary>Parses the options; returns null with a message on a bad one.</summary>
    public static HostOptions? Parse(string[] args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) || f < 0) { error = "--frames takes a whole number"; return null; }
                    o.Frames = f; break;
                case "--screenshot": o.Screenshot = Next() ?? ""; if (o.Screenshot == "") { error = "--screenshot takes a path"; return null; } break;
                case "--scene": o.Scene = Next(); if (string.IsNullOrEmpty(o.Scene)) { error = "--scene takes a name"; return null; } break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) { error = "--seed takes a whole number"; return null; }
                    o.Seed = s; break;
                case "--fixed-dt":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !(dt > 0) || dt > 1) { error = "--fixed-dt takes seconds between 0 and 1"; return null; }
                    o.FixedDeltaTime = dt; break;
                case "--prefs-dir": o.PrefsDir = Next(); if (string.IsNullOrEmpty(o.PrefsDir)) { error = "--prefs-dir takes a folder"; return null; } break;
                case "--input": o.InputScript = Next(); if (string.IsNullOrEmpty(o.InputScript)) { error = "--input takes a file"; return null; } break;
                case "--content": o.ContentRoot = Next(); if (string.IsNullOrEmpty(o.ContentRoot)) { error = "--content takes a folder"; return null; } break;
                case "--player": o.Player = Next(); if (string.IsNullOrEmpty(o.Player)) { error = "--player takes a name"; return null; } break;
                case "--device": o.Device = Next(); if (string.IsNullOrEmpty(o.Device)) { error = "--device takes a name"; return null; } break;
                case "--size":
                    var parts = (Next() ?? "").Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 64 || h < 64) { error = "--size takes WxH"; return null; }
                    o.Width = w; o.Height = h; break;
                default: error = $"Unknown option '{a}'. {Usage}"; return null;
            }
        }
        return o;
    }

    /// <summary>The content folder: the option, GOLF_CONTENT, or the nearest "content" folder above the program or working directory.</summary>
    public string ResolveContentRoot()
    {
        if (!string.IsNullOrEmpty(ContentRoot)) return ContentRoot;
        var env = Environment.GetEnvironmentVariable("GOLF_CONTENT");
        if (!string.IsNullOrEmpty(env)) return env;
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                if (File.Exists(Path.Combine(c, "layers.json")) || Directory.Exists(Path.Combine(c, "scenes"))) return c;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>The user data folder: $XDG_DATA_HOME/golf or ~/.local/share/golf.</summary>
    public static string DataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, GameFolderName);
    }

    public const string GameFolderName = "golf";

    /// <summary>Where preferences live for a windowed run: --prefs-dir, GOLF_PREFS_DIR, or the data folder.</summary>
    public string ResolvePrefsDir()
    {
        if (!string.IsNullOrEmpty(PrefsDir)) return PrefsDir;
        var env = Environment.GetEnvironmentVariable("GOLF_PREFS_DIR");
        return !string.IsNullOrEmpty(env) ? env : DataDirectory();
    }
}

/// <summary>Runs the game until it quits; returns the process exit code (0 ok, 1 fault, 2 no display).</summary>
public interface IHost
{
    int Run(HostOptions options, Action<HostOptions>? boot);
}
