using Engine;
using Engine.Tests;
using Golf;

namespace Golf.Tests;

/// <summary>A fresh headless host with the game's clocks zeroed and one clock stepper in the world.</summary>
internal static class FoundationTestHost
{
    public static string RepoRoot => TestHost.RepoRoot;

    public static HeadlessHost Boot(bool withClock = true, string? contentRoot = null)
    {
        var host = TestHost.Boot(contentRoot: contentRoot);
        TimeHelper.ResetForTests();
        MiscHelper.ResetForTests();
        if (withClock) TimeHelper.EnsureInstance();
        return host;
    }
}
