using System.Numerics;

namespace Engine;

/// <summary>Creating, destroying and finding objects in the live world.</summary>
public static class World
{
    /// <summary>Copies a template or live object. The copy's Awake and OnEnable run inside the call; Start comes next Start phase.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
    {
        var (srcRoot, copyRoot, map) = CloneTree(original);
        PlaceAndActivate(copyRoot, parent, worldPositionStays, srcRoot.Transform);
        return Pick(original, copyRoot, map);
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var (_, copyRoot, map) = CloneTree(original);
        var t = copyRoot.Transform;
        if (parent != null) t.SetParent(parent, false);
        t.Position = position;
        t.Rotation = rotation;
        Lifecycle.ActivateTrees(new[] { copyRoot });
        return Pick(original, copyRoot, map);
    }

    private static (GameObject src, GameObject copy, Dictionary<object, object> map) CloneTree(EngineObject original)
    {
        if (!original.Alive()) throw new ArgumentException("Cannot instantiate a destroyed or missing object.");
        var src = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"Cannot instantiate a {original.GetType().Name}."),
        };
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = Cloner.Clone(src, map);
        copy.Name = src.Name + "(Clone)";
        return (src, copy, map);
    }

    private static void PlaceAndActivate(GameObject copy, Transform? parent, bool worldPositionStays, Transform srcTransform)
    {
        var t = copy.Transform;
        if (parent != null)
        {
            if (worldPositionStays)
            {
                t.LocalPosition = srcTransform.Position;
                t.LocalRotation = srcTransform.Rotation;
            }
            t.SetParent(parent, worldPositionStays);
        }
        Lifecycle.ActivateTrees(new[] { copy });
    }

    private static T Pick<T>(T original, GameObject copyRoot, Dictionary<object, object> map) where T : EngineObject =>
        original is GameObject ? (T)(object)copyRoot : (T)map[original];

    /// <summary>Destroys at the end of this frame (or after a scaled delay). The object stays alive and findable until then.</summary>
    public static void Destroy(EngineObject? o, float delay = 0f)
    {
        if (!o.Alive()) return;
        if (o is GameObject { IsLive: false } || o is Component { OwnerRaw.IsLive: false })
        {
            // Templates and detached trees have no lifecycle to wait for.
            Lifecycle.DestroyNow(o!);
            return;
        }
        Lifecycle.QueueDestroy(o!, delay);
    }

    /// <summary>Destroys inside the call, from any callback.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (!o.Alive()) return;
        if (o is GameObject go) go.PendingDestroy = true;
        Lifecycle.DestroyNow(o!);
    }

    /// <summary>Keeps a root object (and its subtree) across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        if (!go.Alive()) return;
        Lifecycle.MakePersistent(go.Transform.Root.GameObject);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Lifecycle.AllRoots())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with what the list-returning form gives, allocating nothing once it is big enough.</summary>
    public static void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        foreach (var root in Lifecycle.AllRoots())
            if (includeInactive || root.ActiveSelf) GameObject.CollectInChildren(root, includeInactive, into);
    }

    /// <summary>First active object with this name, in hierarchy order; a path "A/B" looks below a root.</summary>
    public static GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            int slash = name.IndexOf('/');
            string rootName = name[..slash];
            foreach (var root in Lifecycle.AllRoots())
            {
                if (root.Name != rootName || !root.ActiveSelf) continue;
                var t = root.Transform.Find(name[(slash + 1)..]);
                if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var root in Lifecycle.AllRoots())
        {
            var r = FindByName(root, name);
            if (r != null) return r;
        }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        if (!go.ActiveSelf) return null;
        if (go.Name == name) return go;
        var tr = go.Transform;
        for (int i = 0; i < tr.ChildCount; i++)
        {
            var r = FindByName(tr.GetChild(i).GameObject, name);
            if (r != null) return r;
        }
        return null;
    }

    public static List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var root in Lifecycle.AllRoots())
            root.Walk(g => { if (g.ActiveInHierarchy && g.Tag == tag) list.Add(g); });
        return list;
    }

    /// <summary>Root objects of the live world in hierarchy order (persistent first).</summary>
    public static IReadOnlyList<GameObject> Roots() => Lifecycle.AllRoots().ToList();
}
