/*
 * Starts a headless engine host for a test, using the repository's own content folder unless the
 * caller names another.
 */
using Engine;

namespace Engine.Tests;

/// <summary>Boots a fresh headless host for one test; the game tests share it too (linked into their project).</summary>
public static class TestHost
{
    public static HeadlessHost Boot(Action? setup = null, string? contentRoot = null, string? prefsDir = null, float fixedDt = 0)
    {
        var host = new HeadlessHost(new HostOptions { Headless = true, ContentRoot = contentRoot ?? RepoContent, PrefsDir = prefsDir });
        host.Boot(_ => setup?.Invoke());
        // Zero, the default, leaves the host's own step length in place.
        if (fixedDt > 0) host.FixedDeltaTime = fixedDt;
        return host;
    }

    public static string RepoRoot
    {
        get
        {
            // Climbs from the build output folder to the one holding Golf.slnx, so the working
            // directory doesn't matter.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Golf.slnx"))) return d.FullName;
            throw new InvalidOperationException("Repository root not found.");
        }
    }

    public static string RepoContent => Path.Combine(RepoRoot, "content");
}
