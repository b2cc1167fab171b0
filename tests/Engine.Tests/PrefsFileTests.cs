/*
 * Drives the preferences store through real files: what a boot loads, what a save writes, and what
 * happens when the main file, its backup or the folder cannot be used. Boot starts a host on the
 * test's folder, after which the static Prefs works on that folder; Shutdown and another Boot
 * stand for the next run of the game. WriteTwoGenerations gives the main file and the backup
 * different values, so the number read tells which one was loaded. Damage lists ways to spoil the
 * main file.
 */
using System.Text;
using Xunit;

namespace Engine.Tests;

public sealed class PrefsFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, theory rows included, so no case sees
    /// another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "golf-prefs-" + Guid.NewGuid().ToString("N"));

    public PrefsFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Some tests end with a host still running, whose open files can block the delete on some
        // systems. A folder left behind must not fail the test.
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
        // The second save is what gives the backup a known value: the main file as it was, a = 1,
        // becomes the backup before a = 2 takes its place.
        Prefs.Flush();
        host.Shutdown();
        Assert.True(File.Exists(Bak));
    }

    /// <summary>
    /// Runs the prefs tool as a separate process, so values can pass between it and the test only
    /// through the files, not through the static Prefs.
    /// </summary>
    private static (int code, string output) RunTool(params string[] args) => ToolProcess.Run(["prefs", .. args]);

    [Fact]
    public void ValuesSurviveAcrossProcessesWithTheirTypes()
    {
        // The pairs run in order within one process, so "gone" is set and then deleted before the
        // tool ends.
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
        // Carriage returns are dropped so the comparison holds with either kind of line ending.
        Assert.Equal("coins int 43\nodd float NaN\nname string Zoë \"Ace\"\n", output.Replace("\r", ""));
    }

    [Fact]
    public void LeftoverTempFileIsIgnoredAndRemoved()
    {
        WriteTwoGenerations();
        var stray = Main + ".tmp-deadbeef";
        File.WriteAllText(stray, "{\"magic\": \"golf-prefs\", half a wri");
        var host = Boot();
        // 2 is the main file's value; 1 would mean that the stray file had pushed the load back to
        // the backup.
        Assert.Equal(2, Prefs.GetInt("a"));
        Assert.Empty(host.Log.Errors);
        Assert.False(File.Exists(stray));
    }

    /// <summary>A sealed file (sound checksum) around the given entries text: damage past the checksum.</summary>
    private static byte[] Sealed(string entries, int version = FilePrefsBackend.CurrentVersion) =>
        FilePrefsBackend.Envelope(version, Encoding.UTF8.GetBytes(entries));

    /// <summary>
    /// Fails when the text to change is not there. Otherwise a change in the file's layout would
    /// leave the bytes undamaged and the case would test nothing.
    /// </summary>
    private static byte[] Replace(byte[] b, string from, string to)
    {
        var text = Encoding.UTF8.GetString(b);
        Assert.Contains(from, text);
        return Encoding.UTF8.GetBytes(text.Replace(from, to));
    }

    private static byte[] WithByteInKey(byte[] b, byte bad)
    {
        // The key "a" becomes "<bad>": one byte that is not UTF-8, inside a string.
        var text = Encoding.UTF8.GetString(b);
        // Moves from the start of the match past the 7 characters of "key":" to the letter a. A
        // character index serves as a byte index only while all text before it is ASCII.
        int at = text.IndexOf("\"key\":\"a\"", StringComparison.Ordinal) + "\"key\":\"".Length;
        var copy = (byte[])b.Clone();
        copy[at] = bad;
        return copy;
    }

    /// <summary>
    /// Each row is a label and a function from the good main file's bytes to the damaged ones; a
    /// row may ignore its input. Some rows break the JSON or the checksum, such as the edited
    /// value, which is still valid JSON. The rows built with Sealed or Envelope carry a sound
    /// checksum, so only the reader's checks on the content itself can reject them.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "truncated", b => b[..(b.Length / 2)] },
        { "zero-filled", b => new byte[b.Length] },
        { "empty", _ => Array.Empty<byte>() },
        { "garbage", _ => Encoding.UTF8.GetBytes("\u0001\u0002 not json at all {{{") },
        { "not ours", _ => Encoding.UTF8.GetBytes("{\"a\": 2}") },
        { "value edited", b => Replace(b, "\"value\":2", "\"value\":9") },
        // Once threw past the reader, so the backup was never tried and the next save replaced it too.
        { "invalid UTF-8 in a string", b => WithByteInKey(b, 0xFF) },
        { "invalid UTF-8, sealed", _ => FilePrefsBackend.Envelope(2, [.. "[{\"key\":\""u8, 0xC3, 0x28, .. "\",\"type\":\"int\",\"value\":2}]"u8]) },
        // The version is sealed with the entries: changing the digit alone is damage, not a newer game.
        { "version raised", b => Replace(b, $"\"version\":{FilePrefsBackend.CurrentVersion}", "\"version\":7") },
        { "version lowered", b => Replace(b, $"\"version\":{FilePrefsBackend.CurrentVersion}", "\"version\":1") },
        { "root is an array", _ => Encoding.UTF8.GetBytes("[1, 2]") },
        { "magic is a number", b => Replace(b, "\"magic\":\"golf-prefs\"", "\"magic\":5") },
        { "version is text", b => Replace(b, $"\"version\":{FilePrefsBackend.CurrentVersion}", $"\"version\":\"{FilePrefsBackend.CurrentVersion}\"") },
        { "entries is an object", _ => Sealed("{\"a\":2}") },
        { "key is a number", _ => Sealed("[{\"key\":3,\"type\":\"int\",\"value\":2}]") },
        { "type is a number", _ => Sealed("[{\"key\":\"a\",\"type\":1,\"value\":2}]") },
        { "int value is text", _ => Sealed("[{\"key\":\"a\",\"type\":\"int\",\"value\":\"2\"}]") },
        { "string value is a number", _ => Sealed("[{\"key\":\"a\",\"type\":\"string\",\"value\":2}]") },
        { "entry is a number", _ => Sealed("[7]") },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedMainFileIsSetAsideAndTheBackupIsUsed(string what, Func<byte[], byte[]> damage)
    {
        WriteTwoGenerations();
        // Kept in memory to compare with the file set aside, once the store has moved it.
        var bad = damage(File.ReadAllBytes(Main));
        File.WriteAllBytes(Main, bad);
        var host = Boot();
        // 1 can come only from the backup; 2 or the edited 9 would mean that the damaged file had
        // been accepted.
        Assert.True(1 == Prefs.GetInt("a"), $"{what}: the backup's generation loads");
        var aside = Directory.GetFiles(_dir, FilePrefsBackend.FileName + ".corrupt-*");
        Assert.True(aside.Length == 1, $"{what}: one file set aside");
        Assert.Equal(bad, File.ReadAllBytes(aside[0]));   // kept byte for byte, never overwritten
        Assert.Contains(host.Log.Errors, e => e.StartsWith($"Preferences file '{Main}' is damaged"));

        // The next saves write a fresh main file and, from it, a fresh backup; the damaged one stays aside.
        Prefs.SetInt("a", 3);
        Prefs.Flush();
        Prefs.SetInt("a", 4);
        // Now the main file holds 4 and the backup 3, the two values read back below.
        Prefs.Flush();
        host.Shutdown();
        Boot();
        Assert.Equal(4, Prefs.GetInt("a"));
        Assert.Single(Directory.GetFiles(_dir, FilePrefsBackend.FileName + ".corrupt-*"));
        // With the main file gone, the next boot has only the backup to load from.
        File.Delete(Main);
        Boot();
        Assert.Equal(3, Prefs.GetInt("a"));                // the backup holds the save before
    }

    [Fact]
    public void WithNeitherFileReadableTheStoreStartsEmptyAndKeepsBothAside()
    {
        WriteTwoGenerations();
        File.WriteAllText(Main, "garbage");
        File.WriteAllText(Bak, "more garbage");
        var host = Boot();
        Assert.False(Prefs.HasKey("a"));
        // Sorted because GetFiles promises no order, and the test does not care which file was set
        // aside first.
        Assert.Equal(new[] { "garbage", "more garbage" },
            Directory.GetFiles(_dir, "*.corrupt-*").Select(File.ReadAllText).Order());
        Assert.Contains(host.Log.Errors, e => e.StartsWith("No readable preferences in"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryStoredFormatStillLoads(int version)
    {
        // A format is covered only when it has both a fixture named after its number and an
        // InlineData row here.
        File.Copy(Path.Combine(TestHost.RepoRoot, "tests", "Engine.Tests", "fixtures", $"prefs-format-{version}.json"), Main);
        var host = Boot();
        Assert.Equal((42, 0.75f, "Zoë"), (Prefs.GetInt("coins"), Prefs.GetFloat("volume"), Prefs.GetString("name")));
        Assert.Empty(host.Log.Errors);
        Assert.Null(Prefs.NotSavedReason);
        // Saved again, it is in the current format and loads the same.
        Prefs.SetInt("coins", 43);
        // No Flush or Step comes after the change, so the shutdown itself has to save it.
        host.Shutdown();
        Assert.Contains($"\"version\":{FilePrefsBackend.CurrentVersion}", File.ReadAllText(Main));
        Boot();
        Assert.Equal(43, Prefs.GetInt("coins"));
    }

    [Fact]
    public void NewerSealedFormatIsReadButNeverSavedOverAndSaysSo()
    {
        // A later game may add kinds of entry; those are skipped, the ones we know are used.
        var bytes = Sealed("[{\"key\":\"a\",\"type\":\"int\",\"value\":5},{\"key\":\"b\",\"type\":\"colour\",\"value\":[1,2,3]}]", version: 7);
        // Sealed computes the checksum for version 7, so the file counts as a real newer one. The
        // "version raised" row in Damage changes only the digit and is set aside as corrupt.
        File.WriteAllBytes(Main, bytes);
        var host = Boot();
        Assert.Equal(5, Prefs.GetInt("a"));
        Assert.Equal("Progress is not being saved: the save file comes from a newer version of the game.", Prefs.NotSavedReason);
        Assert.Contains(host.Log.Lines, l => l.Contains("comes from a newer version of the game (format 7)"));
        StoreNotice.Draw();
        Assert.Contains(Overlay.Items, i => i.Kind == Overlay.Kind.Text && i.Text.StartsWith("Progress is not being saved"));
        // The change may live in memory only: the frames and the shutdown that follow are moments
        // when a save would normally happen.
        Prefs.SetInt("a", 6);
        host.Step(2);
        host.Shutdown();
        // A save from here would lose entry "b", whose type this version skips, so the file must
        // stay byte for byte the same.
        Assert.Equal(bytes, File.ReadAllBytes(Main));
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
        // Counted after two frames and a shutdown, so a message repeated at each attempt would
        // show up here.
        Assert.Equal(1, host.Log.Lines.Count(l => l.StartsWith("Preferences are not saved")));
    }

    [Fact]
    public void AFileThatAppearsAfterLoadIsKeptAsideNotReplaced()
    {
        var host = Boot();
        // Written after the boot found an empty folder, so the store has never read these bytes.
        // The save has to notice them and move them aside before putting its own file there.
        File.WriteAllText(Main, "someone else's bytes");
        Prefs.SetInt("a", 1);
        Prefs.Flush();
        host.Shutdown();
        Assert.Equal("someone else's bytes", File.ReadAllText(Directory.GetFiles(_dir, "*.corrupt-*").Single()));
        Boot();
        Assert.Equal(1, Prefs.GetInt("a"));
    }

    public static TheoryData<string> UnusableFolders => new() { "a file", "under a file" };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void UnusableFolderIsAnErrorAtStartAndValuesStayInMemory(string what)
    {
        var file = Path.Combine(_dir, "blocker");
        File.WriteAllText(file, "");
        // Neither path can become a folder: one is itself a file, the other has a file as its
        // parent.
        var folder = what == "a file" ? file : Path.Combine(file, "sub");
        var host = new HeadlessHost(new HostOptions { Headless = true, PrefsDir = folder, ContentRoot = TestHost.RepoContent });
        host.Boot();
        Assert.Single(host.Log.Errors, e => e.StartsWith($"Preferences folder '{folder}' cannot be used"));
        Assert.Equal($"Progress is not being saved: the save folder '{folder}' cannot be used.", Prefs.NotSavedReason);
        Prefs.SetInt("a", 1);
        host.Step(3);
        // Without a usable folder Prefs still works as a store in memory, so the game can go on.
        Assert.Equal(1, Prefs.GetInt("a"));
        Assert.Single(host.Log.Errors);                    // said once, not every frame
        Assert.Equal("", File.ReadAllText(file));
    }

    [Fact]
    public void ReadOnlyFolderIsAnErrorAtStart()
    {
        if (Environment.UserName == "root" || OperatingSystem.IsWindows()) return;   // root writes anywhere
        // Read and execute let the folder be listed and entered, but without write permission no
        // file can be created in it.
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var host = Boot();
            Assert.Single(host.Log.Errors, e => e.StartsWith($"Preferences folder '{_dir}' cannot be used"));
            Assert.NotNull(Prefs.NotSavedReason);
        }
        finally { File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    [Fact]
    public void AFailedSaveShowsOnScreenUntilASaveSucceeds()
    {
        var host = Boot();
        Prefs.SetInt("a", 1);
        Prefs.Flush();
        // The main file's name taken by a folder: the rename fails, the old file and the temp file do not linger.
        File.Delete(Main);
        Directory.CreateDirectory(Main);
        Prefs.SetInt("a", 2);
        host.Step();
        Assert.Equal("Progress is not being saved: the last save failed (the log says why).", Prefs.NotSavedReason);
        // A failed rename must clean up its temporary file, or one more would be left by each
        // retry.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp-*"));
        Directory.Delete(Main);
        // Nothing is set again here: a failed save leaves the change pending, so the next frame
        // tries once more, and its success clears the reason.
        host.Step();
        Assert.Null(Prefs.NotSavedReason);
        host.Shutdown();
        Boot();
        // The value set while saving was impossible has reached the file, so the failure only
        // delayed it.
        Assert.Equal(2, Prefs.GetInt("a"));
    }
}
