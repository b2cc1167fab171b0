using Engine;
using Golf;

namespace Golf.Tests;

/// <summary>A fresh headless host with the game's clocks zeroed and one clock stepper in the world.</summary>
internal static class FoundationTestHost
{
    public static string RepoRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Golf.slnx"))) return d.FullName;
            throw new InvalidOperationException("Repository root not found.");
        }
    }

    public static HeadlessHost Boot(bool withClock = true, string? contentRoot = null)
    {
        var host = new HeadlessHost(new HostOptions { Headless = true, ContentRoot = contentRoot ?? Path.Combine(RepoRoot, "content") });
        host.Boot();
        TimeHelper.ResetForTests();
        MiscHelper.ResetForTests();
        if (withClock) TimeHelper.EnsureInstance();
        return host;
    }
}
