/*
 * Checks how translation tables are parsed, looked up, formatted and refused. Tests load CSV text
 * with LoadText or the shipped table with LoadCsv, then set CurrentLanguage and read texts through
 * Get, Format or a LocalizedText caption. The table and language are static state, so each test
 * boots a host before touching them. A refused table must log one error and leave lookups working,
 * which is tried with hand-made broken tables and with thousands of random edits of the real one.
 */
using Engine;
using Xunit;

namespace Engine.Tests;

public class LocalizationTests
{
    /// <summary>
    /// One table holding the awkward cases together: a byte order mark, mixed line endings, a
    /// comma, doubled quotes and a line break inside quoted cells, an empty cell, a missing cell, a
    /// blank line and a repeated key.
    /// </summary>
    private const string Table =
        "\uFEFFKey,English,French\r\n" +
        "LOC_A,Hello,Bonjour\r\n" +
        "LOC_Quoted,\"One, two\",\"Un \"\"deux\"\"\"\r\n" +
        "LOC_Lines,\"first\nsecond\",\n" +
        "LOC_Short,Only\n" +
        "\n" +
        "LOC_A,Again,Encore\n";

    [Theory]
    [InlineData("English", "LOC_A", "Hello")]
    [InlineData("French", "LOC_A", "Bonjour")]            // the first row of a repeated key is kept
    [InlineData("English", "LOC_Quoted", "One, two")]
    [InlineData("French", "LOC_Quoted", "Un \"deux\"")]
    [InlineData("English", "LOC_Lines", "first\nsecond")]
    [InlineData("French", "LOC_Lines", "first\nsecond")]  // empty cell: the first language
    [InlineData("French", "LOC_Short", "Only")]           // missing cell too
    [InlineData("French", "LOC_Missing", "LOC_Missing")]  // missing key: the key itself
    [InlineData("Klingon", "LOC_A", "Hello")]             // unknown language: the first column
    public void LooksUpByLanguageWithFallbacks(string language, string key, string text)
    {
        TestHost.Boot();
        Localization.LoadText(Table);
        Localization.CurrentLanguage = language;
        // The byte order mark must not stick to the header, and the Key column does not count as a
        // language.
        Assert.Equal(new[] { "English", "French" }, Localization.Languages);
        Assert.Equal(text, Localization.Get(key));
    }

    [Fact]
    public void ChangingTheLanguageNotifiesOnce()
    {
        TestHost.Boot();
        Localization.LoadText(Table);
        int calls = 0;
        Localization.OnLocalize += () => calls++;
        Localization.CurrentLanguage = "French";
        // Setting the language already in use raises no event, so the count stays at 1.
        Localization.CurrentLanguage = "French";
        Assert.Equal(1, calls);
    }
}

public class LocalizationFileTests
{
    [Theory]
    // a broken table → words the error line must hold
    [InlineData("", "empty")]
    [InlineData("Name,English\nLOC_A,Hello\n", "line 1")]
    [InlineData("Key\nLOC_A\n", "line 1")]
    [InlineData("Key,English,English\n", "appears twice")]
    [InlineData("Key,English,\n", "no name")]
    [InlineData("Key,English\nLOC_A,Hello\nLOC_B,\"never closed\nLOC_C,Bye\n", "line 3")]
    public void ARefusedTableNamesWhereItWentWrongAndKeepsTheOneInUse(string csv, string words)
    {
        var host = TestHost.Boot();
        // A good table goes in first, so the final lookup can show that a refusal leaves it in
        // place.
        Assert.True(Localization.LoadText("Key,English\nLOC_A,Hello\n", "good"));
        Assert.False(Localization.LoadText(csv, "bad"));
        var error = Assert.Single(host.Log.Errors);
        Assert.Contains("'bad'", error);
        Assert.Contains(words, error);
        Assert.Equal("Hello", Localization.Get("LOC_A"));
    }

    [Fact]
    public void TheRealTableLoadsWithEveryKeyAndItsCharactersReachTheFont()
    {
        var host = TestHost.Boot();
        Localization.LoadCsv("localisation/strings");
        Assert.Empty(host.Log.Errors);
        Assert.True(Localization.Languages.Count >= 2);
        Assert.True(Localization.HasKey("LOC_MultiplayerPlayerNum"));
        var cps = Localization.Codepoints().ToHashSet();
        Assert.Contains((int)'â', cps);
        // Codes below 32, such as the line breaks inside cells, are control characters and need no
        // glyph.
        Assert.All(cps.Where(c => c >= 32), c => Assert.True(FontSet.Default.Has(c), $"U+{c:X4} has no glyph"));
    }

    [Fact]
    public void FormattingIsInvariantAndACaptionFollowsTheLanguage()
    {
        TestHost.Boot();
        // A clone of the invariant culture can be edited, so the test does not depend on the
        // culture data installed on the machine.
        var german = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
        german.NumberFormat.NumberDecimalSeparator = ",";
        german.NumberFormat.NumberGroupSeparator = ".";
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = german;
            Assert.Equal("37,5", 37.5.ToString("0.0"));              // the culture really is German-like here
            Localization.LoadText("Key,English,French\nLOC_Dist,{0:0.0} m,{0:0.0} m\nLOC_Bad,{1} broken,{1} cassé\n");
            Assert.Equal("37.5 m", Localization.Format("LOC_Dist", 37.5));
            Assert.Equal("37.5", Localization.FormatText("{0:0.0}", 37.5f));
            Assert.Equal("{1} broken", Localization.Format("LOC_Bad", 1));    // a text that does not fit its values is shown, not thrown
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }

        var go = new GameObject("caption");
        go.AddComponent<RectTransform>();
        var text = go.AddComponent<Text>();
        Localization.LoadText("Key,English,French\nLOC_Play,Play,Jouer\n");
        var caption = go.AddComponent<LocalizedText>();
        caption.Key = "LOC_Play";
        // The key was set after the component was added, so the text has to be applied by hand
        // this once; later language changes reach it by themselves.
        caption.Apply();
        Assert.Equal("Play", text.Value);
        Localization.CurrentLanguage = "French";
        Assert.Equal("Jouer", text.Value);
        go.SetActive(false);
        Localization.CurrentLanguage = "English";
        Assert.Equal("Jouer", text.Value);                            // a hidden caption does not listen
        go.SetActive(true);
        Assert.Equal("Play", text.Value);                             // and catches up when shown
    }

    [Fact]
    public void FuzzedTablesNeverThrowAndEveryRefusalSaysWhere()
    {
        var host = TestHost.Boot();
        var real = File.ReadAllText(Path.Combine(TestHost.RepoContent, "localisation", "strings.csv"));
        // The fixed seed makes each run try the same tables, so a failure can be repeated.
        var rng = new Random(1234);
        // Mostly characters that matter to the parser or to formatting, such as quotes, commas,
        // line breaks and braces, with a few beyond ASCII.
        const string alphabet = "\",\n\r\t\uFEFFaZ{}0 é你";
        int refused = 0;
        for (int i = 0; i < 3000; i++)
        {
            var chars = real.ToCharArray().ToList();
            int edits = 1 + rng.Next(8);
            // Edits can empty the list, and indexing into an empty one would throw in the test
            // itself.
            for (int e = 0; e < edits && chars.Count > 0; e++)
            {
                int at = rng.Next(chars.Count);
                switch (rng.Next(4))
                {
                    case 0: chars.RemoveAt(at); break;
                    case 1: chars.Insert(at, alphabet[rng.Next(alphabet.Length)]); break;
                    case 2: chars[at] = alphabet[rng.Next(alphabet.Length)]; break;
                    // Cuts up to 199 characters, limited to what is left after the position.
                    default: chars.RemoveRange(at, Math.Min(chars.Count - at, rng.Next(200))); break;
                }
            }
            // Removes errors from earlier rounds, so that Single counts this table's alone.
            host.Log.Clear();
            bool ok = Localization.LoadText(new string(chars.ToArray()), "fuzzed");
            if (!ok)
            {
                refused++;
                var error = Assert.Single(host.Log.Errors);
                Assert.True(error.Contains("line ") || error.Contains("empty") || error.Contains("no header"), error);
            }
            // Holds after a refusal as well as a load: a key lost to the edits comes back as its
            // own name, not as null.
            Assert.NotNull(Localization.Get("LOC_MultiplayerPlayerNum"));
        }
        Assert.InRange(refused, 1, 2999);    // the mutations reach both outcomes
    }
}
