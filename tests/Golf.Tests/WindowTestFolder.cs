using Engine;
using Engine.Tests;

namespace Golf.Tests;

/// <summary>
/// A throw-away folder for one window test: the log file and preferences go there rather than the user's folders,
/// and it is removed afterwards unless it is a folder the caller asked to keep.
/// </summary>
internal sealed class WindowTestFolder : IDisposable
{
    private readonly string? _oldData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    private readonly bool _keep;

    public WindowTestFolder(string name, string? keepIn = null)
    {
        _keep = !string.IsNullOrEmpty(keepIn);
        Root = _keep ? keepIn! : Directory.CreateTempSubdirectory(name).FullName;
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(Root, "data"));
    }

    public string Root { get; }

    /// <summary>Options for a fixed-step run of the repository's content that saves its last frame.</summary>
    public HostOptions Options(int frames, int width, int height, string screenshot) => new()
    {
        Frames = frames, Width = width, Height = height, FixedDeltaTime = 1f / 60f,
        PrefsDir = Path.Combine(Root, "prefs"), Screenshot = screenshot, ContentRoot = TestHost.RepoContent,
    };

    /// <summary>The last lines of the run's log file, for a failure's message (why a window host ended with 1).</summary>
    public string LogTail(int lines = 20)
    {
        var path = Path.Combine(Root, "prefs", HostCommon.LogFileName);
        try { return File.Exists(path) ? string.Join("\n", File.ReadLines(path).TakeLast(lines)) : "(no log)"; }
        catch (IOException e) { return $"(log unreadable: {e.Message})"; }
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _oldData);
        if (!_keep) try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
