using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Deep copy of an object tree for instantiate. Public and [Serialize] fields are copied; references into the
/// copied tree point to the copy, references outside it (records, assets, templates, other objects) stay shared.
/// Arrays, lists and plain data classes are copied so clones never share mutable state by accident.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> _fields = new();

    internal static GameObject Clone(GameObject src, Dictionary<object, object> map)
    {
        var copy = CloneStructure(src, map);
        // Second pass: field values, now that every object and component of the copy exists.
        CopyFields(src, map);
        return copy;
    }

    private static GameObject CloneStructure(GameObject src, Dictionary<object, object> map)
    {
        var dst = GameObject.CreateDetached(src.Name);
        map[src] = dst;
        dst.Layer = src.Layer;
        dst.Tag = src.Tag;
        dst.SetActiveSelfRaw(src.ActiveSelf);
        dst.Transform.CopyLocalPose(src.Transform);
        map[src.Transform] = dst.Transform;
        foreach (var c in src.ComponentsRaw)
        {
            if (c is Transform || !c.IsAlive) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            map[c] = cc;
            if (c is Behaviour sb && cc is Behaviour db) { db.ExecutionOrder = sb.ExecutionOrder; db.Enabled = sb.Enabled; }
            dst.AddComponentInternal(cc);
        }
        var st = src.Transform;
        for (int i = 0; i < st.ChildCount; i++)
        {
            var child = CloneStructure(st.GetChild(i).GameObject, map);
            child.Transform.SetParent(dst.Transform, false);
            child.Transform.CopyLocalPose(st.GetChild(i));
        }
        return dst;
    }

    private static void CopyFields(GameObject src, Dictionary<object, object> map)
    {
        foreach (var c in src.ComponentsRaw)
        {
            if (c is Transform || !c.IsAlive) continue;
            var dst = map[c];
            foreach (var f in FieldsOf(c.GetType()))
                f.SetValue(dst, CopyValue(f.GetValue(c), map, 0));
            if (c is ICloneCallback cb) cb.OnCloned((Component)dst);
        }
        var st = src.Transform;
        for (int i = 0; i < st.ChildCount; i++) CopyFields(st.GetChild(i).GameObject, map);
    }

    internal static FieldInfo[] FieldsOf(Type t)
    {
        if (_fields.TryGetValue(t, out var fs)) return fs;
        var list = new List<FieldInfo>();
        for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(NonSerializedFieldAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeAttribute)) || IsBoundPropertyStore(cur, f)) list.Add(f);
            }
        }
        fs = list.ToArray();
        _fields[t] = fs;
        return fs;
    }

    // Scene files also bind public settable auto-properties; their hidden backing fields are copied so a copy
    // keeps what its template was given.
    private static bool IsBoundPropertyStore(Type declaring, FieldInfo f)
    {
        if (!f.Name.StartsWith('<') || !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)) return false;
        var p = declaring.GetProperty(f.Name[1..f.Name.IndexOf('>')], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        if (p == null || p.IsDefined(typeof(NonSerializedFieldAttribute))) return false;
        var set = p.GetSetMethod(nonPublic: true);
        return set != null && (set.IsPublic || p.IsDefined(typeof(SerializeAttribute)));
    }

    private static object? CopyValue(object? v, Dictionary<object, object> map, int depth)
    {
        if (v == null) return null;
        var t = v.GetType();
        if (t.IsValueType || v is string || v is Delegate || v is Type) return v;
        if (map.TryGetValue(v, out var mapped)) return mapped;
        if (v is EngineObject) return v;             // outside the tree: shared
        if (depth > 8) return v;
        if (v is Array arr)
        {
            var na = Array.CreateInstance(t.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), map, depth + 1), i);
            return na;
        }
        if (v is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var nl = (IList)Activator.CreateInstance(t)!;
            foreach (var item in list) nl.Add(CopyValue(item, map, depth + 1));
            return nl;
        }
        if (t.IsClass && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null && t.IsDefined(typeof(SerializableAttribute)))
        {
            var n = Activator.CreateInstance(t)!;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!f.IsInitOnly) f.SetValue(n, CopyValue(f.GetValue(v), map, depth + 1));
            return n;
        }
        return v;
    }
}

/// <summary>Engine components that hold state outside their fields finish their copy here.</summary>
internal interface ICloneCallback
{
    void OnCloned(Component copy);
}
