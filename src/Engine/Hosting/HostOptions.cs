/*
 * Turns the command line into one settings object and settles its mistakes before an engine or
 * window starts. Parsing walks the arguments once; a bad one throws a private exception that Parse
 * turns into a null result with a message. Check then tests the parsed values against the disk and
 * the registered scenes, so it comes after Parse and before the host boots: for a scene it resets
 * the engine's statics. The Resolve methods and DataDirectory pick folders in a fixed order:
 * option, environment variable, then a default place.
 */
using System.Globalization;

namespace Engine;

/// <summary>Automation options of the executable (the game itself reads no command line).</summary>
public sealed class HostOptions
{
    /// <summary>
    /// Null when not given; the headless host then runs 600 frames.
    /// </summary>
    public int? Frames { get; set; }
    public string? Screenshot { get; set; }
    public string? Scene { get; set; }
    public bool Headless { get; set; }
    public int Seed { get; set; }
    /// <summary>
    /// Null leaves the choice to the host; the headless one then uses 1/60 second.
    /// </summary>
    public float? FixedDeltaTime { get; set; }
    public string? PrefsDir { get; set; }
    public string? InputScript { get; set; }
    public string? ContentRoot { get; set; }
    public string? Player { get; set; }
    public string? Device { get; set; }
    /// <summary>
    /// The window host compiles the game's methods in the background after the boot. The game's executable turns it
    /// on; tests that open windows leave it off, so no background compile of the test runner competes with them.
    /// </summary>
    public bool WarmUpJit { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>The lowest level the console shows (the log file and test sinks get every line).</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>--help was given: print <see cref="Usage"/> and exit 0.</summary>
    public bool Help { get; set; }

    /// <summary>Exit code of a bad command line (the usage error of sysexits.h).</summary>
    public const int UsageExitCode = 64;

    /// <summary>
    /// Both ends are accepted, so 64x64 and 8192x8192 pass. The usage text repeats these numbers by
    /// hand and must change with them.
    /// </summary>
    public const int MinSide = 64, MaxSide = 8192;

    public const string Usage =
        "Options:\n" +
        "  --frames N          run N frames, then quit\n" +
        "  --screenshot PATH   save a PNG of the last frame (the folder must exist)\n" +
        "  --scene NAME        load this scene after the first frame\n" +
        "  --headless          no window, no GPU, no sound\n" +
        "  --seed N            seed of the game's random numbers\n" +
        "  --fixed-dt SECONDS  every frame lasts this long (0 to 1)\n" +
        "  --prefs-dir DIR     keep preferences, progress and the log in DIR\n" +
        "  --input FILE        play a script of key, mouse and pad events\n" +
        "  --content DIR       read content from DIR\n" +
        "  --size WxH          window size, 64 to 8192 pixels a side\n" +
        "  --log-level LEVEL   what the console shows: debug, info, warning (default) or error\n" +
        "  --player NAME       act as this player in the game service\n" +
        "  --device NAME       as this device of the player\n" +
        "  --help              print this and exit";

    /// <summary>Parses the options; returns null with a message on a bad one.</summary>
    public static HostOptions? Parse(string[] args, out string? error)
    {
        error = null;
        // Only the usage exception becomes a message; any other exception passes on to the caller.
        try { return ParseAll(args); }
        catch (UsageException e) { error = e.Message; return null; }
    }

    private sealed class UsageException(string message) : Exception(message);

    /// <summary>
    /// Never returns; the return type lets ParseAll write "return Fail(...)", which also tells the
    /// compiler that the code after it has its parsed values assigned.
    /// </summary>
    private static HostOptions Fail(string message) => throw new UsageException(message);

    /// <summary>
    /// Options apply from left to right, so a repeated one overwrites the earlier value. --help
    /// does not end the walk: a bad option after it still fails the whole line.
    /// </summary>
    private static HostOptions ParseAll(string[] args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the value is not read again as an option. Null means
            // the line ended after the option. The argument is taken as it stands, which lets
            // "--seed -5" through as a negative seed.
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--frames":
                {
                    var v = Next();
                    // A missing value is null, which TryParse refuses, so it ends in the same
                    // message as a malformed number, with "got nothing".
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) || f < 1)
                        return Fail($"--frames takes a positive whole number (got {Quote(v)}).");
                    o.Frames = f; break;
                }
                case "--screenshot": o.Screenshot = Next(); if (string.IsNullOrEmpty(o.Screenshot)) return Fail("--screenshot takes a path."); break;
                case "--scene": o.Scene = Next(); if (string.IsNullOrEmpty(o.Scene)) return Fail("--scene takes a name."); break;
                case "--seed":
                {
                    var v = Next();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) return Fail($"--seed takes a whole number (got {Quote(v)}).");
                    o.Seed = s; break;
                }
                case "--fixed-dt":
                {
                    var v = Next();
                    // Written as !(dt > 0) because NaN parses as a float and makes every
                    // comparison false; "dt <= 0" would let it pass. Exactly 1 is allowed, 0 is
                    // not.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !(dt > 0) || dt > 1)
                        return Fail($"--fixed-dt takes seconds between 0 and 1 (got {Quote(v)}).");
                    o.FixedDeltaTime = dt; break;
                }
                case "--prefs-dir": o.PrefsDir = Next(); if (string.IsNullOrEmpty(o.PrefsDir)) return Fail("--prefs-dir takes a folder."); break;
                case "--input": o.InputScript = Next(); if (string.IsNullOrEmpty(o.InputScript)) return Fail("--input takes a file."); break;
                case "--content": o.ContentRoot = Next(); if (string.IsNullOrEmpty(o.ContentRoot)) return Fail("--content takes a folder."); break;
                case "--player": o.Player = Next(); if (string.IsNullOrEmpty(o.Player)) return Fail("--player takes a name."); break;
                case "--device": o.Device = Next(); if (string.IsNullOrEmpty(o.Device)) return Fail("--device takes a name."); break;
                case "--size":
                {
                    var v = Next();
                    // "1280x720" splits into "1280" and "720". A missing value becomes an empty
                    // string, which gives one part and fails the length test, as does a capital X.
                    // NumberStyles.None below also refuses signs and spaces within a side.
                    var parts = (v ?? "").Split('x');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < MinSide || h < MinSide || w > MaxSide || h > MaxSide)
                        return Fail($"--size takes WxH, each side a whole number from {MinSide} to {MaxSide} pixels (got {Quote(v)}).");
                    o.Width = w; o.Height = h; break;
                }
                case "--log-level":
                {
                    var v = Next();
                    if (!Log.TryParseLevel(v, out var level)) return Fail($"--log-level takes debug, info, warning or error (got {Quote(v)}).");
                    o.ConsoleLevel = level; break;
                }
                default: return Fail($"Unknown option '{a}'. Run with --help for the options.");
            }
        }
        return o;
    }

    /// <summary>
    /// Keeps a missing value (nothing) apart from an empty one ('') in the messages.
    /// </summary>
    private static string Quote(string? v) => v == null ? "nothing" : $"'{v}'";

    /// <summary>
    /// Checks what the options name before any window opens: the content folder, the input script, the
    /// screenshot's folder (never created for it) and the scene, which the game's content registration must know.
    /// Returns null when all is well, else the message.
    /// </summary>
    public string? Check(Action? registerContent = null)
    {
        // Checks run in order and the first failure is the one reported.
        if (!string.IsNullOrEmpty(ContentRoot) && !Directory.Exists(ContentRoot))
            return $"--content: the folder '{ContentRoot}' does not exist.";
        if (!string.IsNullOrEmpty(InputScript))
        {
            if (Directory.Exists(InputScript)) return $"--input: '{InputScript}' is a folder, not a file.";
            // Opening the file and closing it at once tests read permission as well as existence.
            try { using var f = File.OpenRead(InputScript); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return $"--input: the file '{InputScript}' cannot be read ({e.Message}).";
            }
        }
        if (!string.IsNullOrEmpty(Screenshot))
        {
            string full;
            // A bare name such as "shot.png" has no folder part, so it is made absolute first; the
            // folder tested is then the working directory.
            try { full = Path.GetFullPath(Screenshot); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                return $"--screenshot: '{Screenshot}' is not a usable path ({e.Message}).";
            }
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
                return $"--screenshot: the folder '{dir}' does not exist (it is not created for you).";
            if (Directory.Exists(full)) return $"--screenshot: '{Screenshot}' is a folder, not a file.";
        }
        if (!string.IsNullOrEmpty(Scene))
        {
            var root = ResolveContentRoot();
            // Scene names are known only once content is registered, so the engine is set up here
            // just far enough to ask for them.
            EngineBoot.ResetStatics(Seed, Width, Height);
            Resources.SetRoot(root);
            ContentSetup.RegisterEngineLoaders();
            registerContent?.Invoke();
            bool known = Scenes.Exists(Scene);
            // The list is built at once because the reset on the next line comes before the
            // message that uses it.
            var names = known ? null : Scenes.AllNames().OrderBy(n => n, StringComparer.Ordinal).ToList();
            // Clears what this look-up registered, so the host's boot starts from fresh statics
            // whether or not the scene was found.
            EngineBoot.ResetStatics(Seed, Width, Height);
            if (!known)
                return $"--scene: there is no scene '{Scene}' in '{root}'." + (names!.Count > 0 ? " Scenes: " + string.Join(", ", names) + "." : "");
        }
        return null;
    }

    /// <summary>The content folder: the option, GOLF_CONTENT, or the nearest "content" folder above the program or working directory.</summary>
    public string ResolveContentRoot()
    {
        // An explicit folder wins and is returned without looking at the disk; so is the
        // environment variable's.
        if (!string.IsNullOrEmpty(ContentRoot)) return ContentRoot;
        var env = Environment.GetEnvironmentVariable("GOLF_CONTENT");
        if (!string.IsNullOrEmpty(env)) return env;
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            // Climbs to the drive's root from the program's folder before trying the working
            // directory. From /a/b it tries /a/b/content, /a/content, then /content.
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                // The name alone is not enough: a folder with neither layers.json nor scenes is
                // passed over and the climb goes on.
                if (File.Exists(Path.Combine(c, "layers.json")) || Directory.Exists(Path.Combine(c, "scenes"))) return c;
            }
        }
        // Nothing was found, so this path may not exist; callers still get a non-null folder to
        // name in messages.
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>The user data folder: $XDG_DATA_HOME/golf or ~/.local/share/golf.</summary>
    public static string DataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An empty variable counts as unset.
        var baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, GameFolderName);
    }

    public const string GameFolderName = "golf";

    /// <summary>Where preferences live for a windowed run: --prefs-dir, GOLF_PREFS_DIR, or the data folder.</summary>
    public string ResolvePrefsDir()
    {
        // The headless host does not come through here: it reads PrefsDir itself and keeps
        // preferences in memory when that is empty.
        if (!string.IsNullOrEmpty(PrefsDir)) return PrefsDir;
        var env = Environment.GetEnvironmentVariable("GOLF_PREFS_DIR");
        return !string.IsNullOrEmpty(env) ? env : DataDirectory();
    }
}

/// <summary>Runs the game until it quits; returns the process exit code (0 ok, 1 fault, 2 no display).</summary>
public interface IHost
{
    /// <summary>
    /// The headless host calls boot once the engine, content, preferences and input are ready,
    /// before the first frame; null skips it.
    /// </summary>
    int Run(HostOptions options, Action<HostOptions>? boot);
}
