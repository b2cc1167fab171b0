/*
 * Drives small behaviours through real engine frames and checks when their callbacks, routines and
 * destruction happen. Most tests boot a host, build objects, call Step once or more, then compare
 * the static Calls log with an exact sequence. Objects made with CreateDetached stay asleep until
 * a scene brings them in, while those made with new GameObject wake as soon as a component is
 * added, which decides when a tag or field must be set. Other tests cover cloning, routine timing,
 * and enabling and finding objects without allocating.
 */
using System.Collections;
using Engine;
using Xunit;

namespace Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Static, so entries outlive a test; a test that compares the log must clear it first. The
    /// tests of one xUnit class run one after another, so they do not mix their entries here.
    /// </summary>
    internal static readonly List<string> Calls = new();

    /// <summary>
    /// The tag is read when a callback runs, not when the component is added. A tag assigned after
    /// AddComponent on a live object is therefore missing from its Awake and OnEnable entries.
    /// </summary>
    private class Probe : Behaviour
    {
        public string Tag2 = "";
        protected internal override void Awake() => Calls.Add($"{Tag2}.Awake");
        protected internal override void OnEnable() => Calls.Add($"{Tag2}.OnEnable");
        protected internal override void Start() => Calls.Add($"{Tag2}.Start");
        protected internal override void Update() => Calls.Add($"{Tag2}.Update");
        protected internal override void LateUpdate() => Calls.Add($"{Tag2}.LateUpdate");
        protected internal override void OnDisable() => Calls.Add($"{Tag2}.OnDisable");
        protected internal override void OnDestroy() => Calls.Add($"{Tag2}.OnDestroy");
    }

    /// <summary>
    /// Lower orders run first: at -100 this goes ahead of a plain Probe, whatever their places in
    /// the scene.
    /// </summary>
    [ExecutionOrder(-100)]
    private sealed class Early : Probe { }

    private sealed class Spawner : Behaviour
    {
        protected internal override void Awake()
        {
            Calls.Add("spawner.Awake");
            var go = new GameObject("child");
            go.AddComponent<Probe>().Tag2 = "spawned";   // Awake runs inside AddComponent, with an empty tag
        }
    }

    /// <summary>
    /// The object is detached, so AddComponent does not run Awake and the tag is in place before
    /// the scene wakes it. This is why the log shows "a.Awake" and not ".Awake".
    /// </summary>
    private static Probe Make(string name, bool early = false)
    {
        var go = GameObject.CreateDetached(name);
        var p = early ? go.AddComponent<Early>() : go.AddComponent<Probe>();
        p.Tag2 = name;
        return p;
    }

    [Fact]
    public void SceneLoadRunsAllAwakeThenOnEnableThenStartInExecutionOrder()
    {
        Calls.Clear();
        // The early probe sits in the middle of the list, so b coming first proves sorting by
        // order, and a before c proves that ties keep list order.
        var host = TestHost.Boot(() => Scenes.Register("S", () => new[] { Make("a").GameObject, Make("b", early: true).GameObject, Make("c").GameObject }));
        Assert.True(Scenes.LoadSceneNow("S"));
        host.Step();
        // Each phase finishes for all three objects before the next begins; going object by object
        // would give b.Awake, b.OnEnable, a.Awake.
        Assert.Equal(new[]
        {
            "b.Awake", "a.Awake", "c.Awake", "b.OnEnable", "a.OnEnable", "c.OnEnable",
            "b.Start", "a.Start", "c.Start", "b.Update", "a.Update", "c.Update", "b.LateUpdate", "a.LateUpdate", "c.LateUpdate",
        }, Calls);
    }

    [Fact]
    public void DeferredDestroyKeepsObjectAliveUntilFrameEnd()
    {
        Calls.Clear();
        var host = TestHost.Boot();
        var go = new GameObject("x");
        var p = go.AddComponent<Probe>();
        p.Tag2 = "x";
        host.Step();
        // Destroy only marks the object here: until the next Step ends it still counts as alive
        // and can be found.
        World.Destroy(go);
        Assert.True(go.Alive());
        Assert.Same(p, World.FindObjectOfType<Probe>());
        host.Step();
        Assert.False(go.Alive());
        Assert.False(p.Alive());
        Assert.Null(World.FindObjectOfType<Probe>());
        // After destruction the C# reference is still there, but using it throws instead of
        // returning a stale transform.
        Assert.Throws<ObjectDestroyedException>(() => go.Transform);
        Assert.Contains("x.OnDestroy", Calls);
        Assert.True(Calls.IndexOf("x.OnDisable") < Calls.IndexOf("x.OnDestroy"));
    }

    [Fact]
    public void InstantiateCopiesFieldsAndRemapsInternalReferences()
    {
        var host = TestHost.Boot();
        var template = GameObject.CreateDetached("T");
        var child = GameObject.CreateDetached("Kid");
        child.Transform.SetParent(template.Transform, false);
        var holder = template.AddComponent<Holder>();
        // This reference points inside the template, so the clone must get its own child here.
        // Copying the reference as it stands would leave the clone steering the template's child.
        holder.Other = child.Transform;
        holder.Values = new List<int> { 1, 2 };
        var copy = World.Instantiate(template);
        var h2 = copy.GetComponent<Holder>()!;
        Assert.Equal("T(Clone)", copy.Name);
        Assert.NotSame(child.Transform, h2.Other);
        Assert.Same(copy.Transform.GetChild(0), h2.Other);
        // The list is copied with its contents, so adding to the clone's values leaves the
        // template's alone.
        Assert.NotSame(holder.Values, h2.Values);
        Assert.Equal(new[] { 1, 2 }, h2.Values);
        Assert.True(h2.Awoken);
        Assert.False(holder.Awoken);   // templates are never live
    }

    private sealed class Holder : Behaviour
    {
        public Transform? Other;
        public List<int> Values = new();
    }

    [Fact]
    public void ObjectsCreatedInAwakeAreAwokenInsideTheCall()
    {
        Calls.Clear();
        var host = TestHost.Boot();
        new GameObject("s").AddComponent<Spawner>();
        host.Step();
        // The child wakes inside the spawner's Awake with its tag still empty, giving ".Awake" and
        // ".OnEnable". Its Start waits for the Step, by which time the tag reads "spawned".
        Assert.Equal(new[] { "spawner.Awake", ".Awake", ".OnEnable", "spawned.Start", "spawned.Update", "spawned.LateUpdate" }, Calls);
    }

    private sealed class Counter : Behaviour
    {
        public readonly List<int> Frames = new();

        /// <summary>
        /// Records the frame number at each resume: at the start, after one frame, and after 0.1
        /// seconds of scaled time.
        /// </summary>
        public IEnumerator Body()
        {
            Frames.Add(Time.FrameCount);
            yield return null;
            Frames.Add(Time.FrameCount);
            yield return Wait.Seconds(0.1f);
            Frames.Add(Time.FrameCount);
        }

        public IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void RoutinesRunFirstStepAtOnceAndWaitInScaledTime()
    {
        var host = TestHost.Boot();
        host.Step();
        var c = new GameObject("r").AddComponent<Counter>();
        var r = c.StartRoutine(c.Body());
        var bad = c.StartRoutine(c.Throws());
        // One Step has run, so the frame count is 1, and StartRoutine has already run the body up
        // to its first yield.
        Assert.Equal(new[] { 1 }, c.Frames);
        host.Step();
        Assert.Equal(new[] { 1, 2 }, c.Frames);
        Time.TimeScale = 0;
        host.Step(20);
        Assert.Equal(2, c.Frames.Count);   // paused: scaled waits never end
        Time.TimeScale = 1;
        // Eight frames at normal scale are enough to pass the 0.1 second wait that twenty paused
        // frames left untouched.
        host.Step(8);
        Assert.Equal(3, c.Frames.Count);
        Assert.False(r.IsRunning);
        Assert.False(bad.IsRunning);
        // The exception does not escape Step. It is logged with the object's name, ends its own
        // routine, and leaves the other routine on the same component to finish.
        Assert.Contains(host.Log.Errors, e => e.Contains("boom") && e.Contains("'r'"));
    }

    [Fact]
    public void RoutinesEndWhenTheOwnerIsDeactivated()
    {
        var host = TestHost.Boot();
        var c = new GameObject("r").AddComponent<Counter>();
        var r = c.StartRoutine(c.Body());
        c.GameObject.SetActive(false);
        Assert.False(r.IsRunning);
        c.GameObject.SetActive(true);
        host.Step(30);
        // Only the entry made by StartRoutine is there: showing the object again does not resume a
        // routine that hiding it ended.
        Assert.Single(c.Frames);
    }

    /// <summary>
    /// The first two ways destroy the object and the last two leave it alive but not running, which
    /// is what the aliveAfter argument tells apart.
    /// </summary>
    public enum Kill { DeferredInAwake, ImmediateInAwake, DeactivatedInAwake, DisabledInAwake }

    private sealed class SelfKiller : Behaviour
    {
        /// <summary>
        /// Set after AddComponent, which works only because the test builds the object detached; on
        /// a live one Awake would already have run with the default, DeferredInAwake.
        /// </summary>
        public Kill How;
        protected internal override void Awake()
        {
            Calls.Add("killer.Awake");
            switch (How)
            {
                case Kill.DeferredInAwake: World.Destroy(GameObject); break;
                case Kill.ImmediateInAwake: World.DestroyImmediate(GameObject); break;
                case Kill.DeactivatedInAwake: GameObject.SetActive(false); break;
                case Kill.DisabledInAwake: Enabled = false; break;
            }
        }
        protected internal override void Start() => Calls.Add("killer.Start");
        protected internal override void Update() => Calls.Add("killer.Update");
        protected internal override void OnDestroy() => Calls.Add("killer.OnDestroy");
    }

    /// <summary>
    /// In none of the cases may killer.Start or killer.Update appear, and b must start normally in
    /// all of them. The two destroying cases differ in where killer.OnDestroy falls: after b.Start
    /// when deferred, before b.Awake when immediate.
    /// </summary>
    [Theory]
    [InlineData(Kill.DeferredInAwake, false, "killer.Awake,b.Awake,b.OnEnable,b.Start,killer.OnDestroy")]
    [InlineData(Kill.ImmediateInAwake, false, "killer.Awake,killer.OnDestroy,b.Awake,b.OnEnable,b.Start")]
    [InlineData(Kill.DeactivatedInAwake, true, "killer.Awake,b.Awake,b.OnEnable,b.Start")]
    [InlineData(Kill.DisabledInAwake, true, "killer.Awake,b.Awake,b.OnEnable,b.Start")]
    public void AnAwakeThatEndsItsObjectCancelsItsStart(Kill how, bool aliveAfter, string expected)
    {
        Calls.Clear();
        var host = TestHost.Boot();
        var killerGo = GameObject.CreateDetached("k");
        killerGo.AddComponent<SelfKiller>().How = how;
        var b = Make("b");
        Scenes.Register("S", () => new[] { killerGo, b.GameObject });
        Assert.True(Scenes.LoadSceneNow("S"));
        host.Step();
        Assert.Equal(expected, string.Join(",", Calls.Where(c => c.StartsWith("killer") || c is "b.Awake" or "b.OnEnable" or "b.Start")));
        Assert.Equal(aliveAfter, killerGo.Alive());
        // Inactive ones are included because the deactivated and disabled killers are still in the
        // world and must be counted.
        Assert.Equal(aliveAfter ? 1 : 0, World.FindObjectsOfType<SelfKiller>(includeInactive: true).Count);
    }

    private sealed class StartSpawner : Behaviour
    {
        protected internal override void Start()
        {
            Calls.Add("spawner.Start");
            new GameObject("late").AddComponent<Probe>().Tag2 = "late";
        }
    }

    [Fact]
    public void ObjectsCreatedInStartStartInTheSameStartPhase()
    {
        Calls.Clear();
        var host = TestHost.Boot();
        new GameObject("s").AddComponent<StartSpawner>();
        host.Step();
        // One Step covers it all: the late object wakes inside the running Start, then gets its
        // own Start before any Update, so it misses no part of the frame.
        Assert.Equal(new[] { "spawner.Start", ".Awake", ".OnEnable", "late.Start", "late.Update", "late.LateUpdate" }, Calls);
    }

    [Fact]
    public void SceneSwitchDestroysTheOldSceneKeepsPersistentRootsAndAwakesBeforeAnyStart()
    {
        Calls.Clear();
        var host = TestHost.Boot(() =>
        {
            Scenes.Register("One", () => new[] { Make("old").GameObject });
            Scenes.Register("Two", () => new[] { Make("new1").GameObject, Make("new2", early: true).GameObject });
        });
        Assert.True(Scenes.LoadSceneNow("One"));
        var keeper = new GameObject("keeper");
        keeper.AddComponent<Probe>().Tag2 = "keeper";
        // Moves the keeper out of reach of the scene switch; without this it would be destroyed
        // along with "old".
        World.DontDestroyOnLoad(keeper);
        host.Step();
        Scenes.SceneAwakened += n => Calls.Add("awakened " + n);
        bool completed = false;
        var load = Scenes.LoadSceneAsync("Two");
        load.Completed += () => completed = true;
        // Drops what scene One logged, so the indexes below refer to the switch alone.
        Calls.Clear();
        Assert.True(host.RunUntil(() => load.IsDone, 5));
        Assert.True(completed && !load.Failed);
        Assert.Equal("Two", Scenes.ActiveSceneName);
        int oldGone = Calls.IndexOf("old.OnDestroy");
        Assert.True(oldGone >= 0 && oldGone < Calls.IndexOf("new2.Awake"));
        // Skipping to the first Awake leaves out the old scene's teardown, and the keeper's
        // entries are dropped because it goes on running during the load. No Start may appear yet,
        // even though the load is done.
        Assert.Equal(new[] { "new2.Awake", "new1.Awake", "new2.OnEnable", "new1.OnEnable", "awakened Two" },
            Calls.SkipWhile(c => !c.EndsWith("Awake")).Where(c => !c.StartsWith("keeper")).ToArray());
        host.Step();
        Assert.Equal("new2.Start", Calls.First(c => c.EndsWith(".Start")));
        Assert.True(keeper.Alive());
        // Roots keep the order in which the scene listed them, although new2 woke before new1.
        Assert.Equal(new[] { "keeper", "new1", "new2" }, World.Roots().Select(r => r.Name));
    }

    [ExecutionOrder(50)]
    private sealed class Late : Probe { }

    private sealed class Shower : Behaviour
    {
        public GameObject? Other;
        /// <summary>
        /// Turns on another object while this one's own activation is still under way, so the
        /// engine has to cope with one activation nested in another.
        /// </summary>
        protected internal override void OnEnable() => Other?.SetActive(true);
    }

    private sealed class Quiet : Behaviour
    {
        public int Enables;
        protected internal override void OnEnable() => Enables++;
    }

    /// <summary>
    /// Three children put one object in each order group, so only the run with 70 has ties to
    /// check.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(70)]   // a batch the size of a scene goes through the other sort
    public void ShowingASubtreeEnablesItInExecutionOrderKeepingHierarchyOrderForTies(int children)
    {
        Calls.Clear();
        var host = TestHost.Boot();
        var root = new GameObject("root");
        // Holds the plain probes only; the full expected order is early, then this, then late.
        // With three children that gives c2, c1, c0.
        var expected = new List<string>();
        var early = new List<string>();
        var late = new List<string>();
        for (int i = 0; i < children; i++)
        {
            var go = new GameObject("c" + i);
            go.Transform.SetParent(root.Transform, false);
            Probe p = (i % 3) switch { 0 => go.AddComponent<Late>(), 1 => go.AddComponent<Probe>(), _ => go.AddComponent<Early>() };
            p.Tag2 = "c" + i;
            ((i % 3) switch { 0 => late, 1 => expected, _ => early }).Add($"c{i}.OnEnable");
        }
        host.Step();
        root.SetActive(false);
        Calls.Clear();
        root.SetActive(true);
        Assert.Equal(early.Concat(expected).Concat(late), Calls.Where(c => c.EndsWith("OnEnable")));
    }

    [Fact]
    public void ShowingAndHidingObjectsInPlayAllocatesNothingAndMayNest()
    {
        Calls.Clear();
        var host = TestHost.Boot();
        var root = new GameObject("panel");
        var quiet = new List<Quiet>();
        for (int i = 0; i < 5; i++)
        {
            var go = new GameObject("q" + i);
            go.Transform.SetParent(root.Transform, false);
            quiet.Add(go.AddComponent<Quiet>());
        }
        var other = new GameObject("other");
        var otherQuiet = other.AddComponent<Quiet>();
        other.SetActive(false);
        // Other is still null when AddComponent runs OnEnable, so nothing is shown yet and the
        // other object stays hidden until the first Toggle.
        root.AddComponent<Shower>().Other = other;
        host.Step();
        void Toggle() { root.SetActive(false); other.SetActive(false); root.SetActive(true); }
        // Takes the one-time costs, such as buffers growing to size, before the measuring starts.
        Toggle();
        Assert.True(other.ActiveSelf);   // shown from the panel's own OnEnable
        // Counts this thread's allocations only, so work on other threads cannot upset the zero
        // expected below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Toggle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One enable when the component was added, one from the first Toggle and twenty from the
        // loop make 22.
        Assert.All(quiet, q => Assert.Equal(22, q.Enables));
        Assert.Equal(22, otherQuiet.Enables);
    }

    [Fact]
    public void FindingObjectsInPlayAllocatesNothing()
    {
        var host = TestHost.Boot();
        var keeper = new GameObject("keeper");
        World.DontDestroyOnLoad(keeper);
        var a = new GameObject("a"); a.AddComponent<Quiet>();
        var b = new GameObject("b"); b.AddComponent<Quiet>();
        host.Step();
        var found = new List<Quiet>();
        // The first call lets the list grow to hold both results; the measured calls then reuse
        // that room.
        World.FindObjectsOfType(found);
        Assert.Equal(2, found.Count);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            Assert.NotNull(World.FindObjectOfType<Quiet>());
            Assert.Same(b, World.Find("b"));
            World.FindObjectsOfType(found);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new[] { "keeper", "a", "b" }, World.Roots().Select(r => r.Name));
    }
}
