using System.Text.Json;

namespace Engine;

/// <summary>
/// Loads `*.rec.json` record files: one object naming its type in "$type" and its field values.
/// The record is interned before its fields bind, so references back to it (cycles) give the same instance.
/// </summary>
public static class RecordLoader
{
    public const string Suffix = ".rec.json";

    /// <summary>Loader for the resource store: (full path, key) to the record, or null after a log line.</summary>
    public static object? Load(string fullPath, string key)
    {
        string shown = ShownName(fullPath);
        using var doc = ContentBinder.ParseFile(fullPath, shown);
        if (doc == null) return null;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"Content file '{shown}' must hold one record object with a \"$type\".");
            return null;
        }
        if (!root.TryGetProperty("$type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
        {
            Log.Error($"Content file '{shown}' does not name its record type in \"$type\".");
            return null;
        }
        string typeName = typeEl.GetString() ?? "";
        var type = TypeResolver.FindContentType(typeName);
        if (type == null || type.IsAbstract || type.IsInterface || type.IsValueType)
        {
            Log.Error($"Content file '{shown}' names the record type '{typeName}', which is not a known record class.");
            return null;
        }
        if (typeof(EngineObject).IsAssignableFrom(type) && !typeof(ScriptableRecord).IsAssignableFrom(type))
        {
            Log.Error($"Content file '{shown}' names '{typeName}', which is an engine object, not a record type.");
            return null;
        }
        object record;
        try { record = Activator.CreateInstance(type, nonPublic: true)!; }
        catch (Exception e)
        {
            Log.Error($"Content file '{shown}': record {type.Name} could not be created: {(e.InnerException ?? e).Message}");
            return null;
        }
        if (record is ScriptableRecord sr) sr.Name = Path.GetFileName(key);
        Resources.Intern(key, record);
        ContentBinder.BindFields(record, root, new BindContext(shown));
        if (record is IAfterLoad after)
        {
            try { after.AfterLoad(); }
            catch (Exception e) { Log.Exception(e, $"Content file '{shown}', record {type.Name}, after load"); }
        }
        return record;
    }

    /// <summary>A file as shown in log lines: relative to the content folder.</summary>
    public static string ShownName(string fullPath)
    {
        if (Resources.Root.Length > 0)
        {
            var rel = Path.GetRelativePath(Resources.Root, fullPath).Replace('\\', '/');
            if (!rel.StartsWith("..", StringComparison.Ordinal)) return rel;
        }
        return Path.GetFileName(fullPath);
    }
}

/// <summary>Records that need to finish themselves once all their fields are bound (derived tables, checks).</summary>
public interface IAfterLoad
{
    void AfterLoad();
}

/// <summary>
/// Optional base for record types that want a name and the engine's liveness test; a plain class with a
/// parameterless constructor can be a record too once it is marked [ContentRecord].
/// </summary>
public abstract class ScriptableRecord : EngineObject
{
}
