using Xunit;

namespace Engine.Tests;

/// <summary>The run keeps out of the player's own data folder, and says so when something points back at it.</summary>
public sealed class UserFolderGuardTests
{
    [Fact]
    public void TheRunsDataFolderIsAThrowAwayOneAndAProgressFolderInTheRealOneIsCaught()
    {
        Assert.StartsWith(UserFolderGuardAttribute.RunFolder, HostOptions.DataDirectory());
        Assert.NotEqual(UserFolderGuardAttribute.RealFolder, Path.GetFullPath(HostOptions.DataDirectory()));
        Assert.Empty(UserFolderGuardAttribute.Problems());
        var old = Environment.GetEnvironmentVariable("GOLF_PREFS_DIR");
        try
        {
            Environment.SetEnvironmentVariable("GOLF_PREFS_DIR", Path.Combine(UserFolderGuardAttribute.RealFolder, "."));
            Assert.Equal(new[] { "GOLF_PREFS_DIR names it" }, UserFolderGuardAttribute.Problems());
        }
        finally { Environment.SetEnvironmentVariable("GOLF_PREFS_DIR", old); }
    }
}
