using System.Text;

namespace Engine;

/// <summary>
/// The localisation table: a UTF-8 CSV with a key column and one column per language ("Key,English,French,...").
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

    /// <summary>Replaces the table with the given CSV text.</summary>
    public static void LoadText(string csv, string name = "table")
    {
        _rows.Clear();
        _languages.Clear();
        var records = ParseCsv(csv);
        if (records.Count == 0) { Log.Error($"Localisation table '{name}' is empty."); return; }
        _languages.AddRange(records[0].Skip(1).Select(s => s.Trim()));
        for (int r = 1; r < records.Count; r++)
        {
            var rec = records[r];
            if (rec.Count == 0 || string.IsNullOrWhiteSpace(rec[0])) continue;
            var cells = new string[_languages.Count];
            for (int c = 0; c < cells.Length; c++) cells[c] = c + 1 < rec.Count ? rec[c + 1] : "";
            if (!_rows.TryAdd(rec[0].Trim(), cells)) Log.Warn($"Localisation table '{name}': key '{rec[0]}' appears twice; the first row is kept.");
        }
        int i = _languages.IndexOf(_current);
        _column = i < 0 ? 0 : i;
    }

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

    /// <summary>RFC 4180: quoted fields may hold commas, quotes ("") and line breaks.</summary>
    internal static List<List<string>> ParseCsv(string text)
    {
        var records = new List<List<string>>();
        var row = new List<string>();
        var field = new StringBuilder();
        bool quoted = false, any = false;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (quoted)
            {
                if (ch == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"') { field.Append('"'); i++; }
                    else quoted = false;
                }
                else field.Append(ch);
                continue;
            }
            switch (ch)
            {
                case '"': quoted = true; any = true; break;
                case ',': row.Add(field.ToString()); field.Clear(); any = true; break;
                case '\r': break;
                case '\n':
                    if (any || field.Length > 0) { row.Add(field.ToString()); records.Add(row); }
                    row = new List<string>(); field.Clear(); any = false;
                    break;
                case '\uFEFF' when i == 0: break;
                default: field.Append(ch); any = true; break;
            }
        }
        if (any || field.Length > 0) { row.Add(field.ToString()); records.Add(row); }
        return records;
    }
}
