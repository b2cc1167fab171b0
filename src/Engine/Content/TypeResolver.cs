using System.Reflection;

namespace Engine;

/// <summary>Finds a type named in a content file: full name first, then short name, across loaded assemblies.</summary>
public static class TypeResolver
{
    private static readonly Dictionary<string, Type?> _cache = new(StringComparer.Ordinal);

    private static readonly Dictionary<string, Type?> _contentCache = new(StringComparer.Ordinal);

    public static Type? Find(string name) => Find(name, _cache, null);

    /// <summary>
    /// A type a content file may make: a component or behaviour, another engine object (the engine's assets and
    /// <see cref="ScriptableRecord"/>s), or a class marked <see cref="ContentRecordAttribute"/>; a generic type only
    /// when its definition and every argument are such types. Anything else (host options, framework types) is
    /// null, as if unknown, so a file cannot make an arbitrary class.
    /// </summary>
    public static Type? FindContentType(string name) => Find(name, _contentCache, IsContentType);

    public static bool IsContentType(Type t)
    {
        if (t.IsGenericParameter || t.IsPointer || t.IsByRef || t.IsArray) return false;
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
            return IsContentType(t.GetGenericTypeDefinition()) && t.GetGenericArguments().All(IsContentType);
        return typeof(EngineObject).IsAssignableFrom(t) || t.IsDefined(typeof(ContentRecordAttribute), inherit: true);
    }

    private static Type? Find(string name, Dictionary<string, Type?> cache, Func<Type, bool>? allowed)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        lock (_cache)
        {
            if (cache.TryGetValue(name, out var hit)) return hit;
            var found = Search(name, allowed);
            if (found == null && LoadReferencedAssemblies()) found = Search(name, allowed);
            // Misses are not cached: an assembly may still load later (tests add theirs).
            if (found != null) cache[name] = found;
            return found;
        }
    }

    private static Type? Search(string name, Func<Type, bool>? allowed)
    {
        // Content names only the game's and engine's own types (and tests'): framework types are never made from a
        // file, and their many short names ("Timer", "Color") would shadow ours.
        var asms = AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic && !IsFramework(a)).ToList();
        foreach (var a in asms)
        {
            Type? t;
            // A malformed generic name throws inside the type-name parser even with throwOnError off.
            try { t = a.GetType(name, throwOnError: false); }
            catch (Exception e) when (e is ArgumentException or FileLoadException or BadImageFormatException or TypeLoadException) { t = null; }
            if (t != null) return allowed == null || allowed(t) ? t : null;
        }
        Type? shortMatch = null;
        foreach (var a in asms)
        {
            foreach (var t in Types(a))
            {
                if (t.Name != name || (allowed != null && !allowed(t))) continue;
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
