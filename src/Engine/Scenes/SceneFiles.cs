/*
 * Turns scene and template JSON into detached object trees in two passes. TreeBuilder.BuildNode
 * walks a node and its children, creating objects, copying templates and registering ids, while
 * each component's "fields" is only queued; BindAll then works through the queue. BuildScene and
 * LoadTemplate each run both passes with one builder per file, and PlaceTemplate supplies the copy
 * for a node's "template" key. The queue holds elements of the parsed document, so BindAll must
 * run before that document is disposed. The static template set and section handler table are
 * shared by all builds. JsonSceneSource finds scene files by name.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The one node-tree format of scenes (`*.scene.json`) and templates (`*.tpl.json`). Trees are built detached,
/// with no callbacks: structure first (nodes, components, placed templates, local ids), then every field binds,
/// so `{"$id": n}` may point forwards in the file.
/// </summary>
public static class SceneFiles
{
    public const string SceneSuffix = ".scene.json";
    public const string TemplateSuffix = ".tpl.json";
    /// <summary>
    /// The trailing slash counts: JsonSceneSource appends the scene name straight to it and cuts
    /// off exactly this length to get the name back.
    /// </summary>
    public const string SceneFolder = "scenes/";

    /// <summary>
    /// Keys of templates whose LoadTemplate call is still running. It can hold several: if a places
    /// b and b places a, the set is {a, b} when b asks for a, and PlaceTemplate refuses that copy.
    /// </summary>
    private static readonly HashSet<string> _templatesBuilding = new(StringComparer.Ordinal);
    /// <summary>
    /// One handler per section name; adding a second under the same name replaces the first.
    /// </summary>
    private static readonly Dictionary<string, Action<JsonElement, BindContext>> _sectionHandlers = new(StringComparer.Ordinal);

    /// <summary>
    /// Drops the section handlers too, so subsystems must add theirs again before the next scene is
    /// built, or their sections only produce a warning.
    /// </summary>
    internal static void Reset()
    {
        _templatesBuilding.Clear();
        _sectionHandlers.Clear();
    }

    /// <summary>
    /// Lets another subsystem read a top-level section of scene files (render settings, say). The handler runs
    /// when the scene is built. Sections nobody handles are logged once per build.
    /// </summary>
    public static void AddSectionHandler(string key, Action<JsonElement, BindContext> handler) => _sectionHandlers[key] = handler;

    /// <summary>Builds a scene file's roots, detached, in file order. Null (after a log line) when the file is unusable.</summary>
    public static IReadOnlyList<GameObject>? BuildSceneFile(string fullPath)
    {
        string shown = RecordLoader.ShownName(fullPath);
        // Disposed when this method returns, which works because BuildScene has bound all queued
        // fields by then.
        using var doc = ContentBinder.ParseFile(fullPath, shown);
        if (doc == null) return null;
        return BuildScene(doc.RootElement, shown);
    }

    /// <summary>Builds scene roots from a parsed scene object ({"nodes": [...]}).</summary>
    public static IReadOnlyList<GameObject>? BuildScene(JsonElement root, string shownFile)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object. An
        // empty "nodes" list is valid and gives an empty result, not null.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("nodes", out var nodes) || nodes.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"Content file '{shownFile}' must be an object with a \"nodes\" list.");
            return null;
        }
        // One builder serves all roots, so ids are unique per file and a component under one root
        // may refer to an object under another.
        var tree = new TreeBuilder(shownFile);
        var roots = new List<GameObject>();
        foreach (var n in nodes.EnumerateArray())
        {
            // A node that cannot be built has logged its reason and is skipped; the roots after it
            // are still built.
            var go = tree.BuildNode(n, null, null);
            if (go != null) roots.Add(go);
        }
        // Runs after the last root, so ids in any of them resolve, and before the sections, so
        // handlers meet trees whose fields are already set.
        tree.BindAll();
        foreach (var p in root.EnumerateObject())
        {
            // Names starting with '$' are passed over without a warning.
            if (p.Name == "nodes" || p.Name.StartsWith('$')) continue;
            if (_sectionHandlers.TryGetValue(p.Name, out var h))
            {
                // A handler that throws costs only its own section. The value belongs to the
                // caller's document, which BuildSceneFile disposes on return, so a handler that
                // wants to keep it must clone it.
                try { h(p.Value, tree.Context); }
                catch (Exception e) { Log.Exception(e, $"Content file '{shownFile}', section '{p.Name}'"); }
            }
            else Log.Warn($"Content file '{shownFile}' has a section '{p.Name}' that nothing reads.");
        }
        return roots;
    }

    /// <summary>Loader for the resource store: a template file to its detached tree (never live).</summary>
    internal static object? LoadTemplate(string fullPath, string key)
    {
        string shown = RecordLoader.ShownName(fullPath);
        using var doc = ContentBinder.ParseFile(fullPath, shown);
        if (doc == null) return null;
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"Content file '{shown}' must hold one node object.");
            return null;
        }
        // Marked before any node is built and unmarked in the finally block, so a failed or
        // throwing build does not leave the key refused for later placements.
        _templatesBuilding.Add(key);
        try
        {
            var tree = new TreeBuilder(shown);
            // The root of a variant is the copy itself, which exists only once BuildNode has
            // placed it; hence no object is made up front and none is passed in.
            if (doc.RootElement.TryGetProperty("template", out _))
            {
                // A variant: a copy of another template with its own changes on top.
                var variant = tree.BuildNode(doc.RootElement, null, null);
                tree.BindAll();
                return variant;
            }
            // The last part of the key is the default name, so "props/barrel" gives "barrel"; a
            // "name" in the file replaces it.
            var root = GameObject.CreateDetached(Path.GetFileName(key));
            // Interned before its fields bind, so a component may refer to its own template.
            Resources.Intern(key, root);
            if (tree.BuildNode(doc.RootElement, null, root) == null) return null;
            tree.BindAll();
            return root;
        }
        finally { _templatesBuilding.Remove(key); }
    }

    /// <summary>
    /// A detached copy of a template, for building trees (scene and hole files): not live until its scene loads.
    /// Null (after a log line) when the template is missing or places itself.
    /// </summary>
    public static GameObject? PlaceTemplate(string templatePath, Transform? parent = null, string? name = null)
    {
        // Must come before the load, which would otherwise be asked for a tree that is still being
        // built.
        if (_templatesBuilding.Contains(templatePath))
        {
            Log.Error($"Template '{templatePath}' places itself; the copy is left out.");
            return null;
        }
        var template = Resources.Load<GameObject>(templatePath);
        if (template == null) return null;
        // The loaded template is shared by all placements, so it is copied before being renamed or
        // parented. The dictionary starts empty for each copy and compares keys by reference, so
        // equal but distinct objects keep separate entries.
        var copy = Cloner.Clone(template, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));
        if (name != null) copy.Name = name;
        if (parent != null) copy.Transform.SetParent(parent, false);
        return copy;
    }

    /// <summary>Builds one node (and its children) under a parent, with local ids scoped to this builder.</summary>
    public sealed class TreeBuilder
    {
        /// <summary>
        /// Nodes and components share one id space: a component cannot reuse the number of a node
        /// in the same file.
        /// </summary>
        private readonly Dictionary<int, object> _ids = new();
        /// <summary>
        /// Filled in the order entries are visited and bound in that order, so when two overrides
        /// set the same field of one component, the later one is applied last.
        /// </summary>
        private readonly List<(object target, JsonElement fields, string where)> _binds = new();
        private readonly string _file;

        public TreeBuilder(string shownFile)
        {
            _file = shownFile;
            // Resolve reads the id table at the moment it is called, so a lookup made before the
            // whole tree is built finds only the ids registered so far.
            Context = new BindContext(shownFile, Resolve);
        }

        public BindContext Context { get; }

        /// <summary>
        /// Builds a node into <paramref name="into"/> (or a new object) under <paramref name="parent"/>.
        /// The node's elements stay referenced until <see cref="BindAll"/>, so keep the document alive until then.
        /// </summary>
        public GameObject? BuildNode(JsonElement node, Transform? parent, GameObject? into)
        {
            // Path prefix for log lines: "Course/Props/" under that parent, empty for a root. The
            // node's own name is added once it is known.
            string where = parent != null ? PathOf(parent) + "/" : "";
            if (node.ValueKind != JsonValueKind.Object)
            {
                Error($"node under '{where}' must be an object but is {node.ValueKind}; it is left out");
                return null;
            }
            string? name = Str(node, "name", where);
            // Checked before anything is built, so a bad node leaves nothing half-made behind.
            string? bad = KindProblem(node);
            if (bad != null)
            {
                // Falls back from the name to the template path to "GameObject". The kind test is
                // needed because GetString throws on numbers, lists and objects.
                string shownName = name ?? (node.TryGetProperty("template", out var te) && te.ValueKind == JsonValueKind.String ? te.GetString() : null) ?? "GameObject";
                Error($"node '{where}{shownName}': {bad}; the node is left out");
                return null;
            }
            GameObject go;
            if (node.TryGetProperty("template", out var tplEl))
            {
                if (tplEl.ValueKind != JsonValueKind.String)
                {
                    Error($"node '{where}{name}': \"template\" takes a content path; the node is left out");
                    return null;
                }
                // A null name leaves the copy with the name it has from the template.
                var placed = PlaceTemplate(tplEl.GetString() ?? "", parent, name);
                if (placed == null)
                {
                    // Adds the place in this file to the cause logged while loading or placing.
                    Error($"node '{where}{name ?? tplEl.GetString()}': template '{tplEl.GetString()}' could not be placed; the node is left out");
                    return null;
                }
                go = placed;
                // LoadTemplate passes no target object for a file with a root "template", so this
                // serves other callers. The copy becomes a child of the given object, and the
                // method returns that child.
                if (into != null) Error($"node '{where}{go.Name}': a template file's root cannot itself be a template; it is used as a child");
                if (into != null) go.Transform.SetParent(into.Transform, false);
            }
            else
            {
                go = into ?? GameObject.CreateDetached(name ?? "GameObject");
                if (name != null) go.Name = name;
                if (parent != null) go.Transform.SetParent(parent, false);
            }
            where += go.Name;

            if (node.TryGetProperty("id", out var idEl)) Register(idEl, go, where);
            if (node.TryGetProperty("layer", out var layerEl))
            {
                // A value that is not text is looked up by its raw JSON, so 8 is treated as a
                // layer named "8", and the log line can show what was written.
                string ln = layerEl.ValueKind == JsonValueKind.String ? layerEl.GetString() ?? "" : layerEl.GetRawText();
                int l = Layers.NameToLayer(ln);
                if (l < 0) Error($"node '{where}': unknown layer '{ln}'; using Default");
                // An unknown layer comes back negative and becomes 0. On a placed template this
                // overwrites the layer the copy had.
                go.Layer = Math.Max(l, 0);
            }
            if (node.TryGetProperty("tag", out var tagEl))
            {
                if (tagEl.ValueKind == JsonValueKind.String) go.Tag = tagEl.GetString() ?? "Untagged";
                else Error($"node '{where}': \"tag\" takes text");
            }
            if (node.TryGetProperty("active", out var actEl))
            {
                if (actEl.ValueKind is JsonValueKind.True or JsonValueKind.False) go.SetActiveSelfRaw(actEl.GetBoolean());
                else Error($"node '{where}': \"active\" takes true or false");
            }
            var t = go.Transform;
            // Each pose part is written only when its key is present and readable, so a placed
            // template otherwise keeps its own position, rotation or scale.
            if (Read<Vector3>(node, "position", where, out var pos)) t.LocalPosition = pos;
            if (Read<Quaternion>(node, "rotation", where, out var rot)) t.LocalRotation = rot;
            if (Read<Vector3>(node, "scale", where, out var scl)) t.LocalScale = scl;

            // On a placed template these are added beside the components the copy already has.
            if (node.TryGetProperty("components", out var comps))
            {
                if (comps.ValueKind != JsonValueKind.Array) Error($"node '{where}': \"components\" must be a list");
                else foreach (var c in comps.EnumerateArray()) AddComponent(go, c, where);
            }
            // Runs after "components" and before "children": an override can reach a component
            // just added above, but its path cannot find children listed in this node. KindProblem
            // has already made sure this is a list, so it is enumerated without a test.
            if (node.TryGetProperty("overrides", out var ovs))
                foreach (var o in ovs.EnumerateArray()) Override(go, o, where);
            if (node.TryGetProperty("children", out var kids))
            {
                // The result is not needed: a bad child logs itself and is left out while its
                // siblings are built.
                if (kids.ValueKind != JsonValueKind.Array) Error($"node '{where}': \"children\" must be a list");
                else foreach (var k in kids.EnumerateArray()) BuildNode(k, t, null);
            }
            // Unknown keys are reported but the node stays. Unlike the top level of a scene, names
            // starting with '$' are not exempt here. A new node key must also go into NodeKeys.
            foreach (var p in node.EnumerateObject())
                if (Array.IndexOf(NodeKeys, p.Name) < 0) Error($"node '{where}': unknown key '{p.Name}' is ignored");
            return go;
        }

        /// <summary>What is of the wrong JSON kind in a node's own id and overrides, or null when they are sound.</summary>
        private static string? KindProblem(JsonElement node)
        {
            // Looks at this node alone. Children are checked by their own BuildNode call, so a bad
            // child does not remove its parent.
            if (node.TryGetProperty("id", out var id) && !IsWhole(id)) return $"\"id\" takes a whole number, not {Kind(id)}";
            if (!node.TryGetProperty("overrides", out var ovs)) return null;
            if (ovs.ValueKind != JsonValueKind.Array) return $"\"overrides\" must be a list, not {Kind(ovs)}";
            int i = 0;
            foreach (var o in ovs.EnumerateArray())
            {
                if (o.ValueKind != JsonValueKind.Object) return $"override {i} must be an object, not {Kind(o)}";
                // All of these keys are optional; only those present are tested. Pose values and
                // "fields" are left to the steps that read them, which log a problem without
                // dropping the node.
                foreach (var (key, kind) in OverrideKinds)
                    if (o.TryGetProperty(key, out var v) && !(kind == JsonValueKind.Number ? IsWhole(v) : v.ValueKind == kind))
                        return $"override {i}: \"{key}\" takes {(kind == JsonValueKind.Number ? "a whole number" : "text")}, not {Kind(v)}";
                i++;
            }
            return null;
        }

        /// <summary>
        /// Override reads "path", "type" and "index" without testing their kind, and GetString or
        /// GetInt32 would throw on a wrong one. A key read that way must be listed here.
        /// </summary>
        private static readonly (string key, JsonValueKind kind)[] OverrideKinds =
            { ("path", JsonValueKind.String), ("type", JsonValueKind.String), ("index", JsonValueKind.Number), ("id", JsonValueKind.Number) };

        /// <summary>
        /// Whole means it fits an int: 7 passes, 2.5 and 3000000000 do not.
        /// </summary>
        private static bool IsWhole(JsonElement v) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out _);

        /// <summary>
        /// Completes messages such as "not the number 2.5"; true, false and null fall through to
        /// their raw text.
        /// </summary>
        private static string Kind(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.String => "text",
            JsonValueKind.Number => "the number " + v.GetRawText(),
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            _ => v.GetRawText(),
        };

        private static readonly string[] NodeKeys =
            { "name", "id", "layer", "tag", "active", "position", "rotation", "scale", "components", "overrides", "children", "template" };

        /// <summary>Adds a component described as {"type", "id", "enabled", "fields"}; unknown types are logged and left out.</summary>
        public Component? AddComponent(GameObject go, JsonElement c, string where)
        {
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            {
                Error($"node '{where}': a component needs a \"type\"; it is left out");
                return null;
            }
            string tn = typeEl.GetString() ?? "";
            var type = TypeResolver.FindContentType(tn);
            // Abstract types cannot be created, and each object already has its transform, so both
            // are turned away here.
            if (type == null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            {
                Error(type == typeof(Transform) || (type != null && typeof(Transform).IsAssignableFrom(type))
                    ? $"node '{where}': the transform is set by \"position\", \"rotation\" and \"scale\", not as a component"
                    : $"node '{where}': unknown component type '{tn}'; it is left out");
                return null;
            }
            Component comp;
            try
            {
                // Accepts a private parameterless constructor as well; a type with no
                // parameterless constructor throws and ends in the catch below.
                comp = (Component)Activator.CreateInstance(type, nonPublic: true)!;
                go.AddComponentInternal(comp);
            }
            catch (Exception e)
            {
                // An exception from the component's constructor arrives wrapped by reflection, so
                // the inner one carries the useful message.
                Error($"node '{where}': component {type.Name} could not be created: {(e.InnerException ?? e).Message}");
                return null;
            }
            ApplyComponentEntry(comp, c, where);
            return comp;
        }

        /// <summary>
        /// Shared by new components and typed overrides. For an override, "id" gives a component
        /// inside the placed copy a number in this file, so other fields can refer to it.
        /// </summary>
        private void ApplyComponentEntry(Component comp, JsonElement c, string where)
        {
            if (c.TryGetProperty("id", out var idEl)) Register(idEl, comp, where);
            if (c.TryGetProperty("enabled", out var en))
            {
                // The "or" belongs to the pattern: this reads as a Behaviour whose value is true
                // or false, so b is set whenever the assignment runs.
                if (comp is Behaviour b && en.ValueKind is JsonValueKind.True or JsonValueKind.False) b.Enabled = en.GetBoolean();
                else Error($"node '{where}', component {comp.GetType().Name}: \"enabled\" takes true or false on behaviours");
            }
            // Queued whatever its kind; BindAll reports a value that is not an object.
            if (c.TryGetProperty("fields", out var fields)) _binds.Add((comp, fields, where));
        }

        // {"path": "Child/Grandchild", "type": "Name", "index": 0, "fields": {...}} changes a component of a placed template.
        // The keys' JSON kinds were checked (KindProblem) before the node was built.
        private void Override(GameObject root, JsonElement o, string where)
        {
            // A missing or empty path means the placed object itself; otherwise the path is
            // followed from it.
            string path = o.TryGetProperty("path", out var pe) ? pe.GetString() ?? "" : "";
            var target = path.Length == 0 ? root.Transform : root.Transform.Find(path);
            if (target == null)
            {
                Error($"node '{where}': override path '{path}' is not in the template; it is ignored");
                return;
            }
            string there = path.Length == 0 ? where : where + "/" + path;
            // With a type, only "id", "enabled" and "fields" are applied; a layer or pose in the
            // same entry is not read.
            if (o.TryGetProperty("type", out var typeEl))
            {
                var type = TypeResolver.Find(typeEl.GetString() ?? "");
                int index = o.TryGetProperty("index", out var ie) ? ie.GetInt32() : 0;
                // Derived types match too, and "index" counts within the matches: with two of
                // them, 1 picks the second and 2 is reported. An unknown type gives no matches, so
                // even index 0 is reported.
                var matches = type == null ? Array.Empty<Component>() : target.GameObject.ComponentsRaw.Where(type.IsInstanceOfType).ToArray();
                if (index < 0 || index >= matches.Length)
                {
                    Error($"node '{there}': no component '{typeEl.GetString()}' (number {index}) to override; it is ignored");
                    return;
                }
                ApplyComponentEntry(matches[index], o, there);
                return;
            }
            // Without a type the override sets node values (name, layer, active, pose) on the target.
            var go = target.GameObject;
            if (o.TryGetProperty("active", out var act) && act.ValueKind is JsonValueKind.True or JsonValueKind.False) go.SetActiveSelfRaw(act.GetBoolean());
            if (o.TryGetProperty("layer", out var le) && le.ValueKind == JsonValueKind.String)
            {
                int l = Layers.NameToLayer(le.GetString() ?? "");
                if (l < 0) Error($"node '{there}': unknown layer '{le.GetString()}'; using Default");
                go.Layer = Math.Max(l, 0);
            }
            if (Read<Vector3>(o, "position", there, out var p)) go.Transform.LocalPosition = p;
            if (Read<Quaternion>(o, "rotation", there, out var r)) go.Transform.LocalRotation = r;
            if (Read<Vector3>(o, "scale", there, out var s)) go.Transform.LocalScale = s;
            // Gives an object inside the placed copy an id, so fields in this file can refer to
            // it.
            if (o.TryGetProperty("id", out var idEl)) Register(idEl, go, there);
        }

        /// <summary>Binds every component's field values, now that all objects of the file exist.</summary>
        public void BindAll()
        {
            // Binding must not build nodes or add components through this same builder: growing
            // the list during the loop would throw.
            foreach (var (target, fields, where) in _binds)
            {
                if (fields.ValueKind != JsonValueKind.Object)
                {
                    Error($"node '{where}', component {target.GetType().Name}: \"fields\" must be an object");
                    continue;
                }
                ContentBinder.BindFields(target, fields, Context);
            }
            // Lets the builder be used for another round without binding these again. The ids
            // stay, so later nodes can still refer to earlier ones.
            _binds.Clear();
        }

        private void Register(JsonElement idEl, object o, string where)
        {
            // Needed for component ids, which KindProblem does not look at; the component is kept,
            // only without an id.
            if (!IsWhole(idEl)) { Error($"node '{where}': \"id\" takes a whole number, not {Kind(idEl)}"); return; }
            int id = idEl.GetInt32();
            // The second object still exists in the tree but cannot be reached by this id.
            if (!_ids.TryAdd(id, o)) Error($"node '{where}': id {id} is used twice; the first one keeps it");
        }

        /// <summary>
        /// Turns an id into what the field's type asks for, or null when the id is unknown or does
        /// not fit. If id 4 is a node, a GameObject field gets the node, a Transform field its
        /// transform, and a MeshFilter field the MeshFilter on it.
        /// </summary>
        private object? Resolve(int id, Type t)
        {
            if (!_ids.TryGetValue(id, out var o)) return null;
            if (t.IsInstanceOfType(o)) return o;
            if (o is GameObject g)
            {
                if (t == typeof(Transform)) return g.Transform;
                if (typeof(Component).IsAssignableFrom(t) || t.IsInterface) return g.GetComponent(t);
            }
            // A component's id leads to its object or transform, but not to other components
            // beside it.
            if (o is Component c)
            {
                if (t == typeof(GameObject)) return c.GameObject;
                if (t == typeof(Transform)) return c.Transform;
            }
            return null;
        }

        /// <summary>
        /// False means absent or unreadable, and callers then leave the old value alone. Only a
        /// BindException is turned into a log line; other exceptions pass through.
        /// </summary>
        private bool Read<T>(JsonElement node, string key, string where, out T value)
        {
            value = default!;
            if (!node.TryGetProperty(key, out var el)) return false;
            try
            {
                value = (T)ContentBinder.ReadValue(el, typeof(T), Context)!;
                return true;
            }
            catch (BindException e)
            {
                Error($"node '{where}', {key}: {e.Message}");
                return false;
            }
        }

        /// <summary>
        /// A name of the wrong kind is logged and treated as missing, so the node is still built
        /// under its default or template name.
        /// </summary>
        private string? Str(JsonElement node, string key, string where)
        {
            if (!node.TryGetProperty(key, out var el)) return null;
            if (el.ValueKind == JsonValueKind.String) return el.GetString();
            Error($"node under '{where}': \"{key}\" takes text");
            return null;
        }

        private static string PathOf(Transform t) => t.Parent == null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;

        private void Error(string what)
        {
            // Counted on the shared context, so whoever holds Context can tell that the build had
            // problems even though it returned a tree.
            Context.Errors++;
            Log.Error($"Content file '{_file}', {what}.");
        }
    }
}

/// <summary>Scenes from `content/scenes/NAME.scene.json`, by NAME.</summary>
public sealed class JsonSceneSource : ISceneSource
{
    private static string Key(string name) => SceneFiles.SceneFolder + name;

    public bool Has(string name)
    {
        var f = Resources.FilePath(Key(name));
        // The suffix test rules out other kinds of content file that the same key may lead to.
        return f != null && f.EndsWith(SceneFiles.SceneSuffix, StringComparison.Ordinal);
    }

    /// <summary>
    /// Null covers both a name with no file and a file that could not be used; the second case is
    /// logged.
    /// </summary>
    public IReadOnlyList<GameObject>? Build(string name)
    {
        var f = Resources.FilePath(Key(name));
        return f == null ? null : SceneFiles.BuildSceneFile(f);
    }

    /// <summary>
    /// The reverse of Key: "scenes/hole1" gives "hole1". The filter runs as the caller enumerates,
    /// so each pass looks the files up again.
    /// </summary>
    public IEnumerable<string> Names =>
        Resources.Paths(SceneFiles.SceneFolder).Where(p => Resources.FilePath(p)!.EndsWith(SceneFiles.SceneSuffix, StringComparison.Ordinal))
            .Select(p => p[SceneFiles.SceneFolder.Length..]);
}
