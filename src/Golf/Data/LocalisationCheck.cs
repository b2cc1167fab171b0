using System.Text.RegularExpressions;
using Engine;

namespace Golf;

/// <summary>
/// Checks the localisation table: every language the game offers has a column, every key has a text in every
/// language, and every language's text carries the same format placeholders as the English one, so no
/// language shows a raw key, an English fallback or a text that breaks when filled in.
/// </summary>
public static partial class LocalisationCheck
{
    public static readonly string[] RequiredLanguages =
        { "English", "French", "German", "Spanish", "Italian", "Portuguese", "Russian", "ChineseSimplified", "Japanese" };

    [GeneratedRegex(@"\{\d+(?:[,:][^{}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>The placeholders of a text in sorted order ("{0}", "{1:0.0}"); doubled braces are literal and skipped.</summary>
    public static List<string> Placeholders(string text)
    {
        var plain = (text ?? "").Replace("{{", "").Replace("}}", "");
        var list = Placeholder().Matches(plain).Select(m => m.Value).ToList();
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>Every problem of the table's text, one line each; an empty list when it passes.</summary>
    public static List<string> Check(string csv, string name = "localisation table")
    {
        var problems = new List<string>();
        var error = Localization.Read(csv, out var languages, out var rows);
        if (error != null) { problems.Add($"The {name} cannot be read: {error}"); return problems; }
        foreach (var lang in RequiredLanguages)
            if (!languages.Contains(lang)) problems.Add($"The {name} has no {lang} column.");
        foreach (var (key, cells) in rows.OrderBy(r => r.Key, StringComparer.Ordinal))
        {
            var english = Placeholders(cells.Length > 0 ? cells[0] : "");
            for (int c = 0; c < languages.Count; c++)
            {
                var text = c < cells.Length ? cells[c] : "";
                if (string.IsNullOrWhiteSpace(text)) { problems.Add($"Key '{key}' has no {languages[c]} text."); continue; }
                if (c == 0) continue;
                var ph = Placeholders(text);
                if (!ph.SequenceEqual(english))
                    problems.Add($"Key '{key}': the {languages[c]} text has placeholders [{string.Join(" ", ph)}], the English one [{string.Join(" ", english)}].");
            }
        }
        return problems;
    }
}
