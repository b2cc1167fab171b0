using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Xunit.Sdk;

namespace Engine.Tests;

/// <summary>
/// Keeps a test run out of the player's own data folder (~/.local/share/golf): before the first test the data folder
/// is pointed at a throw-away one, which child game processes inherit, and before and after every test the test fails
/// loudly if anything points the game back at the real one. Applied to the whole assembly.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class UserFolderGuardAttribute : BeforeAfterTestAttribute
{
    /// <summary>The player's own data folder, as it was before the run moved it.</summary>
    public static string RealFolder { get; private set; } = "";

    /// <summary>The run's throw-away stand-in for the data folder's parent (XDG_DATA_HOME).</summary>
    public static string RunFolder { get; private set; } = "";

    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "A test assembly: the folder must move before any test runs.")]
    internal static void Redirect()
    {
        RealFolder = Path.GetFullPath(HostOptions.DataDirectory());
        RunFolder = Directory.CreateTempSubdirectory("golf-test-data").FullName;
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", RunFolder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(RunFolder, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
    }

    public override void Before(MethodInfo test) => Fail(test, "before it ran");

    public override void After(MethodInfo test) => Fail(test, "after it ran");

    private static void Fail(MethodInfo test, string when)
    {
        var problems = Problems();
        if (problems.Count > 0)
            throw new InvalidOperationException($"{test.DeclaringType?.Name}.{test.Name}, {when}: the game would write into the player's own folder '{RealFolder}': {string.Join("; ", problems)}.");
    }

    /// <summary>What points into the player's own folder now: the data folder, the progress folder or the service's file.</summary>
    public static List<string> Problems()
    {
        var problems = new List<string>();
        if (Inside(HostOptions.DataDirectory())) problems.Add("the data folder is the real one (XDG_DATA_HOME was reset)");
        if (Inside(Environment.GetEnvironmentVariable("GOLF_PREFS_DIR"))) problems.Add("GOLF_PREFS_DIR names it");
        if (Inside(Environment.GetEnvironmentVariable("GOLF_SERVICE_DB"))) problems.Add("GOLF_SERVICE_DB names a file in it");
        if (Prefs.Backend is FilePrefsBackend store && Inside(store.Directory)) problems.Add("the preference store is open on it");
        return problems;
    }

    private static bool Inside(string? path)
    {
        if (string.IsNullOrEmpty(path) || RealFolder.Length == 0) return false;
        var full = Path.GetFullPath(path).TrimEnd(Path.DirectorySeparatorChar);
        return full == RealFolder || full.StartsWith(RealFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }
}
