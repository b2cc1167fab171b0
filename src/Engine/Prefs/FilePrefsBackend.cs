using System.Text.Json;

namespace Engine;

/// <summary>Preferences in one file per folder (placeholder: plain JSON; hardened atomic form to follow).</summary>
public sealed class FilePrefsBackend : IPrefsBackend
{
    public FilePrefsBackend(string directory) { Directory = directory; }

    public string Directory { get; }

    public string FilePath => Path.Combine(Directory, "prefs.json");

    public PrefMap Load()
    {
        var map = new PrefMap();
        if (!File.Exists(FilePath)) return map;
        try
        {
            var d = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(FilePath)) ?? new();
            foreach (var kv in d) map[kv.Key] = PrefValue.Of(kv.Value);
        }
        catch (Exception e) { Log.Error($"Preferences file '{FilePath}' could not be read: {e.Message}"); }
        return map;
    }

    public bool Save(PrefMap all)
    {
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            File.WriteAllText(FilePath, JsonSerializer.Serialize(all.ToDictionary(k => k.Key, k => k.Value.Text ?? "")));
            return true;
        }
        catch (Exception e) { Log.Error($"Preferences could not be saved: {e.Message}"); return false; }
    }
}
