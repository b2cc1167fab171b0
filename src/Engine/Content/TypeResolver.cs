using System.Reflection;

namespace Engine;

/// <summary>Finds a type named in a content file: full name first, then short name, across loaded assemblies.</summary>
public static class TypeResolver
{
    private static readonly Dictionary<string, Type?> _cache = new(StringComparer.Ordinal);

    public static Type? Find(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        lock (_cache)
        {
            if (_cache.TryGetValue(name, out var hit)) return hit;
            var found = Search(name);
            if (found == null && LoadReferencedAssemblies()) found = Search(name);
            // Misses are not cached: an assembly may still load later (tests add theirs).
            if (found != null) _cache[name] = found;
            return found;
        }
    }

    private static Type? Search(string name)
    {
        // Content names only the game's and engine's own types (and tests'): framework types are never made from a
        // file, and their many short names ("Timer", "Color") would shadow ours.
        var asms = AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic && !IsFramework(a)).ToList();
        foreach (var a in asms)
        {
            var t = a.GetType(name, throwOnError: false);
            if (t != null) return t;
        }
        Type? shortMatch = null;
        foreach (var a in asms)
        {
            foreach (var t in Types(a))
            {
                if (t.Name != name) continue;
                if (shortMatch != null && shortMatch != t)
                {
                    // Prefer the game's and engine's own types over anything else with the same short name.
                    bool ours = IsOurs(t), theirs = IsOurs(shortMatch);
                    if (ours == theirs)
                    {
                        Log.Warn($"Type name '{name}' is ambiguous ({shortMatch.FullName}, {t.FullName}); using {shortMatch.FullName}. Give the full name.");
                        continue;
                    }
                    if (ours) shortMatch = t;
                    continue;
                }
                shortMatch = t;
            }
        }
        return shortMatch;
    }

    private static bool _referencesLoaded;

    // Content may name a type of an assembly nothing has touched yet (the game's, from the executable): load what
    // the loaded assemblies reference, once.
    private static bool LoadReferencedAssemblies()
    {
        if (_referencesLoaded) return false;
        _referencesLoaded = true;
        var known = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""), StringComparer.Ordinal);
        bool any = false;
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies().ToList())
        {
            foreach (var r in a.GetReferencedAssemblies())
            {
                if (r.Name == null || known.Contains(r.Name) || r.Name.StartsWith("System", StringComparison.Ordinal) || r.Name.StartsWith("Microsoft", StringComparison.Ordinal)) continue;
                known.Add(r.Name);
                try { Assembly.Load(r); any = true; }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
        return any;
    }

    private static bool IsFramework(Assembly a)
    {
        string an = a.GetName().Name ?? "";
        return an.StartsWith("System", StringComparison.Ordinal) || an.StartsWith("Microsoft", StringComparison.Ordinal) || an == "mscorlib"
            || an == "netstandard" || an.StartsWith("xunit", StringComparison.Ordinal) || an.StartsWith("Raylib", StringComparison.Ordinal);
    }

    private static bool IsOurs(Type t) => t.Namespace is "Engine" or "Golf" || (t.Namespace?.StartsWith("Golf.", StringComparison.Ordinal) ?? false);

    private static IEnumerable<Type> Types(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }
}
