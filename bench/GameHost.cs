using Engine;
using Golf;

namespace Bench;

/// <summary>The repository's content, and a headless host over it with the game's content registered.</summary>
public static class GameHost
{
    public static string Content { get; } = FindContent();

    public static HeadlessHost Boot()
    {
        var host = new HeadlessHost(new HostOptions { Headless = true, ContentRoot = Content });
        host.Boot(_ => GolfGame.RegisterContent());
        return host;
    }

    /// <summary>
    /// A real-window run with a throw-away preference folder, removed afterwards; the host's exit code, or null (and
    /// a line saying so) when there is no display.
    /// </summary>
    public static int? RunWindow(TextWriter output, HostOptions options, Action<HostOptions> boot)
    {
        if (!WindowHost.HasDisplay())
        {
            output.WriteLine("   skipped: no display (run under Xvfb)");
            return null;
        }
        var dir = Directory.CreateTempSubdirectory("golf-bench").FullName;
        options.PrefsDir = dir;
        try { return new WindowHost().Run(options, boot); }
        finally { Directory.Delete(dir, true); }
    }

    private static string FindContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Golf.slnx"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("Repository root not found.");
    }
}
