using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The localisation table's content check: every language present, no empty text, the same placeholders.</summary>
public class DataLocalisationTests
{
    private const string Header = "Key,English,French,German,Spanish,Italian,Portuguese,Russian,ChineseSimplified,Japanese\n";

    [Fact]
    public void The_shipped_table_has_every_key_in_every_language_with_matching_placeholders()
    {
        var csv = File.ReadAllText(Path.Combine(DataFixture.RepoContent, "localisation", "strings.csv"));
        Assert.Empty(LocalisationCheck.Check(csv));
    }

    [Fact]
    public void Every_key_the_game_names_is_in_the_table()
    {
        // A key missing from the table shows as the bare key on screen (a hidden cheat's prompt once did).
        DataFixture.Boot();
        var named = new[] { ("src/Golf", "*.cs"), ("content", "*.json") }
            .SelectMany(d => Directory.EnumerateFiles(Path.Combine(DataFixture.RepoRoot, d.Item1), d.Item2, SearchOption.AllDirectories))
            .SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f), "\"(LOC_[A-Za-z0-9_]+)\"")
                .Select(m => (key: m.Groups[1].Value, file: Path.GetRelativePath(DataFixture.RepoRoot, f))))
            .ToList();
        Assert.True(named.Count > 100, $"only {named.Count} keys found: is the search looking in the right place?");
        Assert.Empty(named.Where(n => !Localization.HasKey(n.key)).Select(n => $"{n.key} in {n.file}").Distinct());
    }

    [Theory]
    // A key with the Japanese text missing.
    [InlineData("LOC_A,Hole {0},Trou {0},Loch {0},Hoyo {0},Buca {0},Buraco {0},Лунка {0},第 {0} 洞,\n", "Key 'LOC_A' has no Japanese text.")]
    // German drops the placeholder; Russian numbers it differently.
    [InlineData("LOC_B,Hole {0},Trou {0},Loch,Hoyo {0},Buca {0},Buraco {0},Лунка {0},第 {0} 洞,ホール {0}\n", "Key 'LOC_B': the German text has placeholders [], the English one [{0}].")]
    [InlineData("LOC_C,{0} h {1} m,{0} h {1} min,{0} Std. {1} Min.,{0} h {1} min,{0} h {1} min,{0} h {1} min,{1} ч {1} мин,{0} 小时 {1} 分,{0}時間{1}分\n", "Key 'LOC_C': the Russian text has placeholders [{1} {1}], the English one [{0} {1}].")]
    // A format that differs is a different placeholder: the number would show another way.
    [InlineData("LOC_D,{0:0.0}%,{0:0.0} %,{0:0.0} %,{0:0.0} %,{0:0.0}%,{0:0.0}%,{0}%,{0:0.0}%,{0:0.0}%\n", "Key 'LOC_D': the Russian text has placeholders [{0}], the English one [{0:0.0}].")]
    public void A_missing_text_or_a_placeholder_that_differs_is_reported(string row, string problem)
    {
        var problems = LocalisationCheck.Check(Header + row);
        Assert.Equal(new[] { problem }, problems);
    }

    [Fact]
    public void A_missing_language_column_and_doubled_braces_are_told_apart()
    {
        var problems = LocalisationCheck.Check("Key,English,French\nLOC_A,{{literal}} {0},{{littéral}} {0}\n");
        Assert.Contains("The localisation table has no Japanese column.", problems);
        Assert.DoesNotContain(problems, p => p.Contains("LOC_A"));
        Assert.Equal(7, problems.Count);
    }

    [Fact]
    public void The_content_check_runs_the_table_check()
    {
        DataFixture.Boot();
        var check = ContentCheck.Run();
        Assert.DoesNotContain(check.Problems, p => p.Contains("localisation table") || p.StartsWith("Key '"));
    }
}
