using System.Collections;
using Engine;
using Xunit;

namespace Engine.Tests;

public class LifecycleTests
{
    internal static readonly List<string> Calls = new();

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
        var host = TestHost.Boot(() => Scenes.Register("S", () => new[] { Make("a").GameObject, Make("b", early: true).GameObject, Make("c").GameObject }));
        Assert.True(Scenes.LoadSceneNow("S"));
        host.Step();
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
        World.Destroy(go);
        Assert.True(go.Alive());
        Assert.Same(p, World.FindObjectOfType<Probe>());
        host.Step();
        Assert.False(go.Alive());
        Assert.False(p.Alive());
        Assert.Null(World.FindObjectOfType<Probe>());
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
        holder.Other = child.Transform;
        holder.Values = new List<int> { 1, 2 };
        var copy = World.Instantiate(template);
        var h2 = copy.GetComponent<Holder>()!;
        Assert.Equal("T(Clone)", copy.Name);
        Assert.NotSame(child.Transform, h2.Other);
        Assert.Same(copy.Transform.GetChild(0), h2.Other);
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
        Assert.Equal(new[] { "spawner.Awake", ".Awake", ".OnEnable", "spawned.Start", "spawned.Update", "spawned.LateUpdate" }, Calls);
    }

    private sealed class Counter : Behaviour
    {
        public readonly List<int> Frames = new();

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
        Assert.Equal(new[] { 1 }, c.Frames);
        host.Step();
        Assert.Equal(new[] { 1, 2 }, c.Frames);
        Time.TimeScale = 0;
        host.Step(20);
        Assert.Equal(2, c.Frames.Count);   // paused: scaled waits never end
        Time.TimeScale = 1;
        host.Step(8);
        Assert.Equal(3, c.Frames.Count);
        Assert.False(r.IsRunning);
        Assert.False(bad.IsRunning);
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
        Assert.Single(c.Frames);
    }
}
