/*
 * Checks how JSON content turns into live objects: scene files, templates, records and the layer
 * table. A test describes its content as literal text through a ContentFixture, boots a host from
 * it, then loads a scene or template and inspects World, Resources, Layers and the host's error
 * log. Flag is the probe component: its members cover the kinds of value and reference that a file
 * can bind, and its static call list records lifecycle order across all instances. The tests on
 * bad input pin both the log wording and what survives the fault. The last test carries the layer
 * table through to physics.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// The JSON names this type both as "Flag" and as "Engine.Tests.Flag", so both spellings have to
/// resolve here. Its members are bound by name from a "fields" object, so renaming one means
/// changing the JSON literals and the expected error texts too.
/// </summary>
public sealed class Flag : Behaviour
{
    public string Label = "";
    public float Height;
    /// <summary>
    /// The declared type decides what an id yields: id 3 names the node Hole, which gives a
    /// GameObject here and that node's Transform in Anchor, while Other takes id 4, a component.
    /// </summary>
    public GameObject? Buddy;
    public Flag? Other;
    public Transform? Anchor;
    /// <summary>
    /// Filled through {"$ref": path} instead of {"$id": n}, so the value is a shared resource and
    /// not something declared in the same file.
    /// </summary>
    public ClubRecord? Club;
    public GameObject? Spawn;
    public List<Flag> Chain = new();
    /// <summary>
    /// A property, unlike the public fields around it; the variant template sets it to 5, so
    /// binding and copying must both reach properties.
    /// </summary>
    public int Rank { get; set; }
    /// <summary>
    /// Shared by all instances, so the order of entries is the order of calls across the whole
    /// world. It outlives a single test, so a test that compares it clears it just before the
    /// action it measures.
    /// </summary>
    public static readonly List<string> Calls = new();
    protected internal override void Awake() => Calls.Add($"{Label}.Awake");
    protected internal override void Start() => Calls.Add($"{Label}.Start");
}

public class SceneFileTests
{
    /// <summary>
    /// Pin refers to ids 3 and 4, which are declared further down, so references can only be
    /// resolved once later nodes are known. Hole's Chain points back to 2 and also at its own
    /// component. M1's two overrides address the same child: the one with a "type" reaches a
    /// component on it, the one without reaches the node's own position.
    /// </summary>
    private const string Scene = """
        {
          "nodes": [
            { "name": "Pin", "id": 1, "layer": "Water", "tag": "Goal", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
              "components": [ { "type": "Flag", "id": 2, "fields": { "Label": "pin", "Buddy": {"$id": 3}, "Other": {"$id": 4},
                                 "Anchor": {"$id": 3}, "Club": {"$ref": "records/Club"}, "Spawn": {"$ref": "templates/Marker"} } } ],
              "children": [
                { "name": "Cup", "active": false, "components": [ { "type": "Engine.Tests.Flag", "fields": { "Label": "cup" } } ] }
              ] },
            { "name": "Hole", "id": 3, "components": [ { "type": "Flag", "id": 4, "fields": { "Label": "hole", "Chain": [{"$id": 2}, {"$id": 4}] } } ] },
            { "template": "templates/Marker", "name": "M1", "position": [5, 0, 0],
              "overrides": [ { "path": "Tip", "type": "Flag", "fields": { "Label": "m1tip" } }, { "path": "Tip", "position": [0, 9, 0] } ] },
            { "template": "templates/Marker" }
          ]
        }
        """;

    /// <summary>
    /// Ids are local to the template: 1 and 2 are also used by the scene that places it, for other
    /// objects. The root Flag is disabled, which separates the two lifecycle calls, since a
    /// disabled component still gets Awake but no Start.
    /// </summary>
    private const string Marker = """
        { "name": "Marker", "layer": "Props", "components": [ { "type": "Flag", "id": 1, "enabled": false, "fields": { "Label": "marker", "Other": {"$id": 2}, "Spawn": {"$ref": "templates/Marker"} } } ],
          "children": [ { "name": "Tip", "position": [0, 1, 0], "components": [ { "type": "Flag", "id": 2, "fields": { "Label": "tip" } } ] } ] }
        """;

    /// <summary>
    /// A layer's number is its position in the list, with empty strings holding unnamed slots:
    /// "Water" lands on 4 and "Props" on 13. Callers chain further files onto the result before
    /// they call Boot.
    /// </summary>
    private static ContentFixture Fixture() => new ContentFixture()
        .With("layers.json", """{"layers": ["Default", "", "", "", "Water", "", "", "", "", "", "", "", "", "Props"]}""")
        .With("scenes/Course.scene.json", Scene)
        .With("templates/Marker.tpl.json", Marker)
        .With("records/Club.rec.json", """{"$type": "ClubRecord", "Title": "Iron"}""");

    [Fact]
    public void SceneFileBuildsTheTreeWithPosesIdsReferencesAndTemplates()
    {
        using var c = Fixture();
        var host = c.Boot();
        Flag.Calls.Clear();
        Assert.True(Scenes.LoadSceneNow("Course"));
        Assert.Empty(host.Log.Errors);
        var roots = World.Roots();
        Assert.Equal(new[] { "Pin", "Hole", "M1", "Marker" }, roots.Select(r => r.Name));
        var pin = roots[0];
        Assert.Equal((Layers.NameToLayer("Water"), "Goal"), (pin.Layer, pin.Tag));
        Assert.Equal(new Vector3(1, 2, 3), pin.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), pin.Transform.LocalScale);
        // Compared to two decimal places, because an angle read back from a rotation can carry
        // rounding error.
        Assert.Equal(90f, pin.Transform.LocalEulerAngles.Y, 2);
        Assert.False(pin.Transform.GetChild(0).GameObject.ActiveSelf);

        var pf = pin.GetComponent<Flag>()!;
        var hf = roots[1].GetComponent<Flag>()!;
        Assert.Same(roots[1], pf.Buddy);
        Assert.Same(hf, pf.Other);
        Assert.Same(roots[1].Transform, pf.Anchor);
        Assert.Same(Resources.Load<ClubRecord>("records/Club"), pf.Club);
        // List order follows the file: id 2 is Pin's Flag, id 4 is the Flag that owns the list.
        Assert.Equal(new[] { pf, hf }, hf.Chain);

        // The template reference stays the shared, never-live template; placed copies are live and remapped.
        var template = Resources.Load<GameObject>("templates/Marker")!;
        Assert.Same(template, pf.Spawn);
        Assert.DoesNotContain(World.FindObjectsOfType<Flag>(true), f => f.GameObject == template);
        var m1 = roots[2];
        var m1Flag = m1.GetComponent<Flag>()!;
        // M1's overrides name only the path "Tip", so the root Flag keeps the template's label and
        // its disabled state.
        Assert.Equal(("marker", false, Layers.NameToLayer("Props")), (m1Flag.Label, m1Flag.Enabled, m1.Layer));
        // Id 2 is Tip's Flag inside the template but Pin's Flag in the scene. Ending up at M1's
        // own Tip shows that a copy resolves ids within itself.
        Assert.Same(m1.Transform.GetChild(0).GetComponent<Flag>(), m1Flag.Other);
        Assert.Same(m1, m1Flag.Spawn);   // a template's reference to itself points at the copy, as every inner reference does
        Assert.Equal("m1tip", m1Flag.Other!.Label);
        Assert.Equal(new Vector3(0, 9, 0), m1.Transform.GetChild(0).LocalPosition);
        // The second placement has no overrides. It still reads "tip", so M1's change reached
        // neither the template nor its other copy.
        Assert.Equal("tip", roots[3].Transform.GetChild(0).GetComponent<Flag>()!.Label);
        Assert.Equal(new Vector3(5, 0, 0), m1.Transform.LocalPosition);

        // Whole tree first, every Awake (inactive Cup excluded) in file order, then Starts.
        host.Step();
        // Six Awakes but four Starts: the root Flag of both Marker copies is disabled, so
        // "marker.Start" is missing twice. Within a copy the parent comes before its child, as in
        // "marker.Awake" then "m1tip.Awake".
        Assert.Equal(new[] { "pin.Awake", "hole.Awake", "marker.Awake", "m1tip.Awake", "marker.Awake", "tip.Awake", "pin.Start", "hole.Start", "m1tip.Start", "tip.Start" }, Flag.Calls);
    }

    [Fact]
    public void VariantTemplatesAndCopiesKeepBoundValues()
    {
        // A template based on another template. The override has no "path" and so applies to the
        // root, and "children" adds to the inherited ones instead of replacing them.
        using var c = Fixture().With("templates/BigMarker.tpl.json", """
            { "template": "templates/Marker", "name": "BigMarker", "scale": [3, 3, 3],
              "overrides": [ { "type": "Flag", "enabled": true, "fields": { "Label": "big", "Rank": 5 } } ],
              "children": [ { "name": "Extra" } ] }
            """);
        var host = c.Boot();
        var big = Resources.Load<GameObject>("templates/BigMarker")!;
        // A second load must return the same object, as the identity checks on template references
        // rely on it.
        Assert.Same(big, Resources.Load<GameObject>("templates/BigMarker"));
        Assert.Empty(host.Log.Errors);
        var copy = World.Instantiate(big);
        var f = copy.GetComponent<Flag>()!;
        // Instantiate appends "(Clone)", while copies placed by a scene file keep the plain name.
        // Enabled turns from the base's false to the variant's true, and all the bound values have
        // to survive the copy.
        Assert.Equal(("BigMarker(Clone)", "big", 5, true), (copy.Name, f.Label, f.Rank, f.Enabled));
        Assert.Equal(new Vector3(3, 3, 3), copy.Transform.LocalScale);
        // Inherited children keep their place ahead of the variant's own.
        Assert.Equal(new[] { "Tip", "Extra" }, Enumerable.Range(0, copy.Transform.ChildCount).Select(i => copy.Transform.GetChild(i).GameObject.Name));
        Assert.Equal("marker", Resources.Load<GameObject>("templates/Marker")!.GetComponent<Flag>()!.Label);   // the base is untouched
    }

    [Fact]
    public void TemplatesAreNeverLive()
    {
        using var c = Fixture();
        var host = c.Boot();
        Flag.Calls.Clear();
        var template = Resources.Load<GameObject>("templates/Marker")!;
        // Stepping gives any wrongly queued Awake or Start the chance to run before the list is
        // checked.
        host.Step(2);
        Assert.Empty(Flag.Calls);
        Assert.Empty(World.FindObjectsOfType<Flag>(true));
        var copy = World.Instantiate(template);
        // No step lies between Instantiate and this check, so Awake must run inside the call,
        // parent first. The list needs no second clearing, having just been shown to be empty.
        Assert.Equal(new[] { "marker.Awake", "tip.Awake" }, Flag.Calls);
        Assert.Same(copy.Transform.GetChild(0).GetComponent<Flag>(), copy.GetComponent<Flag>()!.Other);
        Assert.False(copy.GetComponent<Flag>()!.Enabled);
    }

    [Theory]
    [InlineData("{\"nodes\": [ {\"name\": \"A\" ", "Content file 'scenes/Bad.scene.json' is not valid JSON at line 1")]
    [InlineData("[]", "Content file 'scenes/Bad.scene.json' must be an object with a \"nodes\" list.")]
    public void UnusableSceneFilesFailTheLoadWithOneLine(string text, string expected)
    {
        using var c = Fixture().With("scenes/Bad.scene.json", text);
        var host = c.Boot();
        // Gives the failing load something to damage: Course must remain the active scene with its
        // nodes still in the world.
        Assert.True(Scenes.LoadSceneNow("Course"));
        var load = Scenes.LoadSceneAsync("Bad");
        host.Step(3);
        Assert.True(load.Failed);
        Assert.Equal("Course", Scenes.ActiveSceneName);
        // Taking the first error also shows that neither Boot nor the Course load logged one
        // earlier.
        Assert.StartsWith(expected, host.Log.Errors.First());
        Assert.Contains("Pin", World.Roots().Select(r => r.Name));
    }

    [Fact]
    public void BadNodesAreLoggedAndTheRestOfTheSceneLoads()
    {
        // A and C have faulty parts that can be dropped or defaulted one at a time, so both nodes
        // stay. B has no template to be built from, so the whole node goes.
        using var c = Fixture().With("scenes/Odd.scene.json", """
            { "nodes": [
                { "name": "A", "layer": "Lava", "components": [ { "type": "NoSuchThing" }, { "type": "Flag", "fields": { "Label": "a", "Height": "tall", "Other": {"$id": 99} } } ] },
                { "template": "templates/Missing", "name": "B" },
                { "name": "C", "wobble": 1, "position": [1, 2] }
            ] }
            """);
        var host = c.Boot();
        Assert.True(Scenes.LoadSceneNow("Odd"));
        Assert.Equal(new[] { "A", "C" }, World.Roots().Select(r => r.Name));
        var a = World.Roots()[0];
        // The unknown layer "Lava" falls back to slot 0, Default.
        Assert.Equal(0, a.Layer);
        // Label is bound although Height and Other beside it fail, so a bad field costs only
        // itself.
        Assert.Equal("a", a.GetComponent<Flag>()!.Label);
        // Joined into one text so that each message is found wherever it was logged; neither their
        // order nor additional errors are checked.
        var errors = string.Join("\n", host.Log.Errors);
        foreach (var part in new[]
        {
            "Content file 'scenes/Odd.scene.json', node 'A': unknown layer 'Lava'; using Default.",
            "Content file 'scenes/Odd.scene.json', node 'A': unknown component type 'NoSuchThing'; it is left out.",
            "Content file 'scenes/Odd.scene.json', record Flag, field 'Height': expected a number but found the text \"tall\".",
            "Content file 'scenes/Odd.scene.json', record Flag, field 'Other': no Flag has id 99 in this file.",
            "Resource 'templates/Missing' was not found.",
            "Content file 'scenes/Odd.scene.json', node 'C': unknown key 'wobble' is ignored.",
            "Content file 'scenes/Odd.scene.json', node 'C', position: expected 3 numbers for a Vector3 but found 2.",
        })
            Assert.Contains(part, errors);
    }

    // Each of these once threw out of the build (a JSON value read as the wrong kind) and failed the whole scene.
    [Fact]
    public void NodesWithIdsOrOverridesOfTheWrongKindAreLeftOutAlone()
    {
        // A wrong kind in a node's own "id" or "overrides" drops that node. In C the bad id
        // belongs to a component, and both node and component stay. D is the sound counterpart of
        // N, with "index" given as 0 instead of "0".
        using var c = Fixture()
            .With("templates/BadRoot.tpl.json", """{ "name": "BadRoot", "id": true }""")
            .With("scenes/Kinds.scene.json", """
            { "nodes": [
                { "name": "A", "id": "one" },
                { "name": "B", "children": [ { "name": "B1", "id": 1.5 }, { "name": "B2" } ] },
                { "template": "templates/Marker", "name": "M", "overrides": { "path": "Tip" } },
                { "template": "templates/Marker", "name": "N", "overrides": [ { "path": "Tip", "type": "Flag", "index": "0" } ] },
                { "template": "templates/Marker", "overrides": [ 3 ] },
                { "template": "templates/Marker", "name": "P", "overrides": [ { "path": ["Tip"] } ] },
                { "name": "C", "components": [ { "type": "Flag", "id": [2], "fields": { "Label": "c" } } ] },
                { "template": "templates/Marker", "name": "D", "overrides": [ { "path": "Tip", "type": "Flag", "index": 0, "fields": { "Label": "d" } } ] }
            ] }
            """);
        var host = c.Boot();
        Assert.True(Scenes.LoadSceneNow("Kinds"));
        Assert.Equal(new[] { "B", "C", "D" }, World.Roots().Select(r => r.Name));
        var b = World.Roots()[0].Transform;
        // B1 is dropped without taking its parent or its sibling along, so B2 moves up to index 0.
        Assert.Equal((1, "B2"), (b.ChildCount, b.GetChild(0).GameObject.Name));
        Assert.Equal("c", World.Roots()[1].GetComponent<Flag>()!.Label);
        Assert.Equal("d", World.Roots()[2].Transform.Find("Tip")!.GameObject.GetComponent<Flag>()!.Label);
        var errors = string.Join("\n", host.Log.Errors);
        // A nested node is reported by its path, "B/B1", and a placement without a name by its
        // template's path. The message for C is the one that doesn't end in "the node is left
        // out".
        foreach (var part in new[]
        {
            "node 'A': \"id\" takes a whole number, not text; the node is left out.",
            "node 'B/B1': \"id\" takes a whole number, not the number 1.5; the node is left out.",
            "node 'M': \"overrides\" must be a list, not an object; the node is left out.",
            "node 'N': override 0: \"index\" takes a whole number, not text; the node is left out.",
            "node 'templates/Marker': override 0 must be an object, not the number 3; the node is left out.",
            "node 'P': override 0: \"path\" takes text, not a list; the node is left out.",
            "node 'C': \"id\" takes a whole number, not a list.",
        })
            Assert.Contains("Content file 'scenes/Kinds.scene.json', " + part, errors);

        // When the root node itself is rejected nothing is left of the template, so the load gives
        // null instead of throwing.
        Assert.Null(Resources.Load<GameObject>("templates/BadRoot"));
        Assert.Contains("Content file 'templates/BadRoot.tpl.json', node 'BadRoot': \"id\" takes a whole number, not true; the node is left out.", host.Log.Errors);
    }

    [Fact]
    public void UnknownSceneNameFailsWithoutThrowing()
    {
        using var c = Fixture();
        var host = c.Boot();
        var load = Scenes.LoadSceneAsync("course");   // names compare exactly
        host.Step(2);
        Assert.True(load.Failed);
        // Single throws unless there is exactly one entry, so the failure has to be logged once
        // and not again on each step.
        Assert.Contains("Scene 'course' couldn't be loaded", host.Log.Errors.Single());
    }

    /// <summary>
    /// In the first two rows the file never names "Ball", so finding it proves that the built-in
    /// table took over. In the others it comes from the file: the third row keeps slot 1 and
    /// empties the duplicate in slot 2. Only the first logged error is compared, so later faults in
    /// a row, such as the 7 in slot 3, go unchecked.
    /// </summary>
    [Theory]
    [InlineData("{\"layers\": [\"Default\", ", "Content file 'layers.json' is not valid JSON", "Ball")]
    [InlineData("[\"Default\"]", "Content file 'layers.json' must be an object with a \"layers\" list; the built-in layer table is used.", "Ball")]
    [InlineData("{\"layers\": [\"Default\", \"Ball\", \"Ball\", 7]}", "Content file 'layers.json', slot 2: layer 'Ball' is named twice; the slot is left empty.", "Ball")]
    [InlineData("{\"layers\": [\"Default\", \"Ball\"], \"ignoreCollisions\": [[\"Ball\", \"Nope\"], [\"Ball\"]]}", "Content file 'layers.json', ignoreCollisions entry 0: not two known layer names; skipped.", "Ball")]
    [InlineData("{\"layers\": [\"Default\", \"Ball\"], \"ignoreCollisions\": 3}", "Content file 'layers.json': \"ignoreCollisions\" must be a list of layer name pairs; none are ignored.", "Ball")]
    public void BrokenLayerTablesAreLogged(string text, string expected, string stillNamed)
    {
        using var c = new ContentFixture().With("layers.json", text);
        var host = c.Boot();
        Assert.StartsWith(expected, host.Log.Errors.First());
        // An unknown name gives -1, so zero or more means that the layer exists.
        Assert.True(Layers.NameToLayer(stillNamed) >= 0);
        Assert.Equal(0, Layers.NameToLayer("Default"));
    }

    [Fact]
    public void LayerTableComesFromContent()
    {
        using var c = Fixture();
        c.Boot();
        // "Ball" is in the built-in table, so -1 shows that a valid file replaces that table
        // instead of adding to it.
        Assert.Equal((0, 4, 13, -1), (Layers.NameToLayer("Default"), Layers.NameToLayer("Water"), Layers.NameToLayer("Props"), Layers.NameToLayer("Ball")));
    }

    [Fact]
    public void LayerPairsNamedInContentGetNoContactsOrTriggersButQueriesSeeThem()
    {
        using var c = new ContentFixture().With("layers.json", """{"layers": ["Default", "Ball", "Look"], "ignoreCollisions": [["Ball", "Look"]]}""");
        var host = c.Boot();
        // Ball is layer 1 and Look is layer 2. The pair 1 and 0 is the control: only the listed
        // pair is ignored.
        Assert.True(Physics.GetIgnoreLayerCollision(1, 2) && !Physics.GetIgnoreLayerCollision(1, 0));
        var plane = new GameObject("plane") { Layer = 2 };
        // The plane is 0.02 thick and wide enough that the ball, dropped from y = 0.5 with radius
        // 0.1, has to pass through it.
        plane.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(100, 0.02f, 100);
        plane.GetComponent<BoxCollider>()!.IsTrigger = true;
        var ball = new GameObject("ball") { Layer = 1 };
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        var body = ball.AddComponent<Rigidbody>();
        var seen = ball.AddComponent<TriggerCount>();
        ball.Transform.Position = new System.Numerics.Vector3(0, 0.5f, 0);
        host.Step(30);   // falls through the plane
        // Proves that the ball did cross the plane; without this, a count of zero could simply
        // mean that it never got there.
        Assert.True(ball.Transform.Position.Y < -0.5f);
        Assert.Equal(0, seen.Events);
        // The mask 1 << 2 admits only layer 2, so the ball can't be the hit. The ray runs from y =
        // 5 down to y = -5 and finds the plane although it is a trigger in an ignored pair.
        Assert.True(Physics.Raycast(new System.Numerics.Vector3(0, 5, 0), -System.Numerics.Vector3.UnitY, out var hit, 10f, 1 << 2));
        Assert.Same(plane, hit.Collider.GameObject);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// Enter, stay and exit share one counter, because the test only needs to know that none of
    /// them fired.
    /// </summary>
    private sealed class TriggerCount : Behaviour, ITriggerCallbacks
    {
        public int Events;
        public void OnTriggerEnter(Collider other) => Events++;
        public void OnTriggerStay(Collider other) => Events++;
        public void OnTriggerExit(Collider other) => Events++;
    }
}
