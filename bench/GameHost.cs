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

    private static string FindContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Golf.slnx"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("Repository root not found.");
    }
}
