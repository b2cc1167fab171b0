using Engine;
using Engine.Tests;
using Golf;

namespace Golf.Tests;

/// <summary>
/// A fresh headless host with the game's statics back at their start (the hole an earlier test played would
/// otherwise still be current, and an interface root made here would show its screen), its clocks zeroed and one
/// clock stepper in the world.
/// </summary>
internal static class FoundationTestHost
{
    public static string RepoRoot => TestHost.RepoRoot;

    public static HeadlessHost Boot(bool withClock = true, string? contentRoot = null)
    {
        var host = TestHost.Boot(GolfGame.ResetStatics, contentRoot);
        TimeHelper.ResetForTests();
        MiscHelper.ResetForTests();
        if (withClock) TimeHelper.EnsureInstance();
        return host;
    }
}
