using nietras.SeparatedValues;

namespace Engine;

/// <summary>
/// The localisation table: a UTF-8 CSV (RFC 4180 quoting) with a key column and one column per language
/// ("Key,English,French,..."), read with the Sep library.
/// A missing key reads as the key itself; an empty cell falls back to the first language.
/// </summary>
public static class Localization
{
    private static readonly Dictionary<string, string[]> _rows = new(StringComparer.Ordinal);
    private static readonly List<string> _languages = new();
    private static string _current = "English";
    private static int _column;

    public static IReadOnlyList<string> Languages => _languages;

    /// <summary>The device's language when the table has it, else "English".</summary>
    public static string DeviceLanguage => _languages.Contains(Device.SystemLanguage) ? Device.SystemLanguage : "English";

    /// <summary>Raised once per change of the current language.</summary>
    public static event Action? OnLocalize;

    public static string CurrentLanguage
    {
        get => _current;
        set
        {
            value ??= "";
            if (value == _current) return;
            _current = value;
            int i = _languages.IndexOf(value);
            _column = i < 0 ? 0 : i;
            try { OnLocalize?.Invoke(); } catch (Exception e) { Log.Exception(e, "OnLocalize handler"); }
        }
    }

    /// <summary>Loads the table from a content path ("localisation/strings"); a missing or bad file keeps an empty table.</summary>
    public static void LoadCsv(string path)
    {
        var text = Resources.LoadObject(path) as string;
        if (text == null)
        {
            Log.Error($"Localisation table '{path}' could not be read.");
            return;
        }
        LoadText(text, path);
    }

    /// <summary>
    /// Replaces the table with the given CSV text. A file that cannot be read is refused with an error line naming
    /// the line where it went wrong, and the table in use stays as it was. Returns whether the text was taken.
    /// </summary>
    public static bool LoadText(string csv, string name = "table")
    {
        var error = Parse(csv ?? "", out var languages, out var rows, out var warnings);
        foreach (var w in warnings) Log.Warn($"Localisation table '{name}': {w}");
        if (error != null)
        {
            Log.Error($"Localisation table '{name}' was not loaded: {error}");
            return false;
        }
        _rows.Clear();
        foreach (var kv in rows) _rows[kv.Key] = kv.Value;
        _languages.Clear();
        _languages.AddRange(languages);
        int i = _languages.IndexOf(_current);
        _column = i < 0 ? 0 : i;
        FontSet.TableLoaded();
        return true;
    }

    /// <summary>Reads a table without loading it (for content checks); returns why it would be refused, or null.</summary>
    public static string? Read(string csv, out IReadOnlyList<string> languages, out IReadOnlyDictionary<string, string[]> rows)
    {
        var error = Parse(csv ?? "", out var l, out var r, out _);
        languages = l;
        rows = r;
        return error;
    }

    /// <summary>Reads the CSV into languages and rows; returns why it was refused, or null.</summary>
    internal static string? Parse(string csv, out List<string> languages, out Dictionary<string, string[]> rows, out List<string> warnings)
    {
        languages = new List<string>();
        rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        warnings = new List<string>();
        if (csv.Length > 0 && csv[0] == '\uFEFF') csv = csv[1..];
        if (string.IsNullOrWhiteSpace(csv)) return "the file is empty.";
        int open = UnclosedQuoteLine(csv);
        if (open > 0) return $"line {open}: a quoted cell is never closed.";
        try
        {
            using var reader = Sep.New(',').Reader(o => o with { HasHeader = false, Unescape = true, DisableColCountCheck = true, DisableFastFloat = true }).FromText(csv);
            bool header = true;
            foreach (var row in reader)
            {
                // Sep numbers lines from 1, but reports the first row as line 2 when there is no header.
                int line = row.RowIndex == 0 ? 1 : row.LineNumberFrom;
                if (header)
                {
                    if (row.ColCount < 2 || !row[0].ToString().Trim().Equals("Key", StringComparison.OrdinalIgnoreCase))
                        return $"line {line}: the first line must be 'Key' followed by one column per language.";
                    for (int c = 1; c < row.ColCount; c++)
                    {
                        var lang = row[c].ToString().Trim();
                        if (lang.Length == 0) return $"line {line}: language column {c + 1} has no name.";
                        if (languages.Contains(lang)) return $"line {line}: language '{lang}' appears twice.";
                        languages.Add(lang);
                    }
                    header = false;
                    continue;
                }
                var key = row[0].ToString().Trim();
                if (key.Length == 0)
                {
                    bool blank = true;
                    for (int c = 1; c < row.ColCount && blank; c++) blank = row[c].Span.IsWhiteSpace();
                    if (!blank) warnings.Add($"line {line}: a row without a key is skipped.");
                    continue;
                }
                if (row.ColCount > languages.Count + 1) warnings.Add($"line {line}: key '{key}' has more cells than languages; the extra cells are ignored.");
                var cells = new string[languages.Count];
                for (int c = 0; c < cells.Length; c++) cells[c] = c + 1 < row.ColCount ? row[c + 1].ToString() : "";
                if (!rows.TryAdd(key, cells)) warnings.Add($"line {line}: key '{key}' appears twice; the first row is kept.");
            }
            if (header) return "the file has no header line.";
        }
        catch (Exception e)
        {
            return $"the CSV could not be read ({e.Message}).";
        }
        return null;
    }

    /// <summary>The line a quoted cell opens on and never closes, or 0 when every quote is closed.</summary>
    private static int UnclosedQuoteLine(string s)
    {
        bool quoted = false;
        int line = 1, openLine = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (ch == '\n') line++;
            else if (ch == '"')
            {
                if (quoted && i + 1 < s.Length && s[i + 1] == '"') { i++; continue; }
                quoted = !quoted;
                if (quoted) openLine = line;
            }
        }
        return quoted ? openLine : 0;
    }

    /// <summary>Every character the table's texts use, for font loading.</summary>
    public static IEnumerable<int> Codepoints()
    {
        var seen = new HashSet<int>();
        foreach (var cells in _rows.Values)
            foreach (var cell in cells)
                foreach (var r in cell.EnumerateRunes())
                    if (seen.Add(r.Value)) yield return r.Value;
    }

    /// <summary>
    /// The text for a key with its placeholders filled in the invariant culture ("{0:0.0}" gives "37.5" on any
    /// machine). A text whose placeholders do not match the arguments is logged and shown unfilled.
    /// </summary>
    public static string Format(string key, params object?[] args) => FormatText(Get(key), args);

    /// <summary>string.Format in the invariant culture; a bad pattern is logged and returned as it is.</summary>
    public static string FormatText(string pattern, params object?[] args)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern ?? "", args); }
        catch (FormatException)
        {
            Log.Warn($"Text '{pattern}' does not fit its {args.Length} value(s); shown unfilled.");
            return pattern ?? "";
        }
    }

    // Made with the table's other statics (at start-up), not at a hole's first shot.
    private static readonly string[] _numbers = Enumerable.Range(0, 1000).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>A whole number as text in the invariant culture; 0 to 999 from a table, so a counter changing in play allocates nothing.</summary>
    public static string Number(int n) =>
        n >= 0 && n < _numbers.Length ? _numbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool HasKey(string key) => key != null && _rows.ContainsKey(key);

    public static IEnumerable<string> Keys => _rows.Keys;

    public static string Get(string key)
    {
        if (key == null) return "";
        if (!_rows.TryGetValue(key, out var cells) || cells.Length == 0) return key;
        var s = _column < cells.Length ? cells[_column] : "";
        return s.Length > 0 ? s : cells[0];
    }

    internal static void Reset()
    {
        _rows.Clear();
        _languages.Clear();
        _current = "English";
        _column = 0;
        OnLocalize = null;
    }
}
