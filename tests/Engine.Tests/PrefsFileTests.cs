using System.Diagnostics;
using System.Text;
using Xunit;

namespace Engine.Tests;

public sealed class PrefsFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "golf-prefs-" + Guid.NewGuid().ToString("N"));

    public PrefsFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Main => Path.Combine(_dir, FilePrefsBackend.FileName);
    private string Bak => Main + ".bak";

    private HeadlessHost Boot()
    {
        var host = new HeadlessHost(new HostOptions { Headless = true, PrefsDir = _dir, ContentRoot = TestHost.RepoContent });
        host.Boot();
        return host;
    }

    /// <summary>Writes a good main file with a = 1 and, after a second save, a backup with a = 1 and main with a = 2.</summary>
    private void WriteTwoGenerations()
    {
        var host = Boot();
        Prefs.SetInt("a", 1);
        Prefs.Flush();
        Prefs.SetInt("a", 2);
        Prefs.Flush();
        host.Shutdown();
        Assert.True(File.Exists(Bak));
    }

    private static (int code, string output) RunTool(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GolfTools.dll"));
        psi.ArgumentList.Add("prefs");
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    [Fact]
    public void ValuesSurviveAcrossProcessesWithTheirTypes()
    {
        var (code, output) = RunTool(_dir, "set", "coins", "int", "42", "set", "volume", "float", "0.75", "set", "name", "string", "Zoë \"Ace\"", "set", "gone", "int", "1", "delete", "gone");
        Assert.True(code == 0, output);
        var host = Boot();
        Assert.Equal((42, 0.75f, "Zoë \"Ace\""), (Prefs.GetInt("coins"), Prefs.GetFloat("volume"), Prefs.GetString("name")));
        Assert.False(Prefs.HasKey("gone"));
        Assert.Equal(7, Prefs.GetInt("volume", 7));       // a wrong-type read gives the default
        Prefs.SetFloat("odd", float.NaN);                  // not representable as a JSON number, must still save
        Prefs.SetInt("coins", 43);
        host.Step();                                       // saved at the end of a frame with changes
        (code, output) = RunTool(_dir, "get", "coins", "get", "odd", "get", "name");
        Assert.True(code == 0, output);
        Assert.Equal("coins int 43\nodd float NaN\nname string Zoë \"Ace\"\n", output.Replace("\r", ""));
    }

    [Fact]
    public void LeftoverTempFileIsIgnoredAndRemoved()
    {
        WriteTwoGenerations();
        var stray = Main + ".tmp-deadbeef";
        File.WriteAllText(stray, "{\"magic\": \"golf-prefs\", half a wri");
        var host = Boot();
        Assert.Equal(2, Prefs.GetInt("a"));
        Assert.Empty(host.Log.Errors);
        Assert.False(File.Exists(stray));
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "truncated", b => b[..(b.Length / 2)] },
        { "zero-filled", b => new byte[b.Length] },
        { "empty", _ => Array.Empty<byte>() },
        { "checksum", b => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(b).Replace("\"value\":2", "\"value\":9")) },
        { "not ours", _ => Encoding.UTF8.GetBytes("{\"a\": 2}") },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedMainFileIsSetAsideAndTheBackupIsUsed(string what, Func<byte[], byte[]> damage)
    {
        WriteTwoGenerations();
        var bad = damage(File.ReadAllBytes(Main));
        File.WriteAllBytes(Main, bad);
        var host = Boot();
        Assert.Equal(1, Prefs.GetInt("a"));                // the backup's generation
        var aside = Directory.GetFiles(_dir, FilePrefsBackend.FileName + ".corrupt-*");
        Assert.True(aside.Length == 1, $"{what}: one file set aside");
        Assert.Equal(bad, File.ReadAllBytes(aside[0]));   // kept byte for byte, never overwritten
        Assert.Contains(host.Log.Errors, e => e.StartsWith($"Preferences file '{Main}' is damaged"));

        // The next save writes a fresh main file; the damaged one stays aside.
        Prefs.SetInt("a", 3);
        Prefs.Flush();
        host.Shutdown();
        Boot();
        Assert.Equal(3, Prefs.GetInt("a"));
        Assert.Single(Directory.GetFiles(_dir, FilePrefsBackend.FileName + ".corrupt-*"));
    }

    [Fact]
    public void WithNeitherFileReadableTheStoreStartsEmptyAndKeepsBothAside()
    {
        WriteTwoGenerations();
        File.WriteAllText(Main, "garbage");
        File.WriteAllText(Bak, "more garbage");
        var host = Boot();
        Assert.False(Prefs.HasKey("a"));
        Assert.Equal(2, Directory.GetFiles(_dir, "*.corrupt-*").Length);
        Assert.Contains(host.Log.Errors, e => e.StartsWith("No readable preferences in"));
    }

    [Fact]
    public void NewerFormatIsReadButNeverSavedOver()
    {
        var text = Encoding.UTF8.GetString(FilePrefsBackend.Serialize(new PrefMap { ["a"] = PrefValue.Of(5) }))
            .Replace("\"version\":1", "\"version\":7");
        File.WriteAllText(Main, text);
        var host = Boot();
        Assert.Equal(5, Prefs.GetInt("a"));
        Prefs.SetInt("a", 6);
        host.Step(2);
        host.Shutdown();
        Assert.Equal(text, File.ReadAllText(Main));
        Assert.Equal(1, host.Log.Lines.Count(l => l.StartsWith("Preferences are not saved")));
    }

    [Fact]
    public void NewerFormatWithAnotherLayoutIsNotSetAside()
    {
        const string future = "{\"magic\":\"golf-prefs\",\"version\":9,\"sections\":{\"a\":1}}";
        File.WriteAllText(Main, future);
        var host = Boot();
        Assert.False(Prefs.HasKey("a"));
        Prefs.SetInt("a", 6);
        host.Shutdown();
        Assert.Equal(future, File.ReadAllText(Main));
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void AFileThatAppearsAfterLoadIsKeptAsideNotReplaced()
    {
        var host = Boot();
        File.WriteAllText(Main, "someone else's bytes");
        Prefs.SetInt("a", 1);
        Prefs.Flush();
        host.Shutdown();
        Assert.Equal("someone else's bytes", File.ReadAllText(Directory.GetFiles(_dir, "*.corrupt-*").Single()));
        Boot();
        Assert.Equal(1, Prefs.GetInt("a"));
    }

    [Fact]
    public void UnwritableFolderLogsOnceAndKeepsValuesInMemory()
    {
        var file = Path.Combine(_dir, "blocker");
        File.WriteAllText(file, "");
        var host = new HeadlessHost(new HostOptions { Headless = true, PrefsDir = Path.Combine(file, "sub"), ContentRoot = TestHost.RepoContent });
        host.Boot();
        Prefs.SetInt("a", 1);
        host.Step(3);
        Assert.Equal(1, Prefs.GetInt("a"));
        Assert.Single(host.Log.Errors, e => e.StartsWith("Preferences could not be saved"));
    }
}
