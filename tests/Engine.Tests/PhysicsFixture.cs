using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>Tile-like collision meshes, a ball and an event recorder for the physics tests.</summary>
internal static class PhysicsFixture
{
    public const float R = 0.1f;

    /// <summary>
    /// A grid of 1x1 tiles, each its own four corners and two triangles facing up (as the terrain builds them).
    /// <paramref name="split"/> flips the diagonal of every other tile; <paramref name="height"/> gives corner heights.
    /// </summary>
    public static Mesh Tiles(int x0, int z0, int w, int d, Func<float, float, float>? height = null, bool split = false, Func<int, int, bool>? include = null)
    {
        height ??= (_, _) => 0f;
        var v = new List<Vector3>(); var t = new List<int>();
        for (int z = z0; z < z0 + d; z++)
            for (int x = x0; x < x0 + w; x++)
            {
                if (include != null && !include(x, z)) continue;
                int b = v.Count;
                v.Add(new Vector3(x, height(x, z), z)); v.Add(new Vector3(x + 1, height(x + 1, z), z));
                v.Add(new Vector3(x, height(x, z + 1), z + 1)); v.Add(new Vector3(x + 1, height(x + 1, z + 1), z + 1));
                // corners: 0 = (x,z), 1 = (x+1,z), 2 = (x,z+1), 3 = (x+1,z+1)
                if (split && ((x + z) & 1) == 1) t.AddRange(new[] { b, b + 2, b + 1, b + 2, b + 3, b + 1 });
                else t.AddRange(new[] { b, b + 2, b + 3, b, b + 3, b + 1 });
            }
        return new Mesh { Vertices = v.ToArray(), Triangles = t.ToArray() };
    }

    public static MeshCollider Piece(string name, Mesh mesh, string layer = "EditorOnly", PhysicsMaterial? material = null)
    {
        var go = new GameObject(name) { Layer = Math.Max(0, Layers.NameToLayer(layer)) };
        var mc = go.AddComponent<MeshCollider>();
        mc.SharedMesh = mesh;
        mc.SharedMaterial = material;
        return mc;
    }

    public static Rigidbody Ball(Vector3 pos, float radius = R, PhysicsMaterial? material = null)
    {
        var go = new GameObject("Ball") { Layer = Layers.NameToLayer("Ball") };
        go.Transform.Position = pos;
        var rb = go.AddComponent<Rigidbody>();
        var sc = go.AddComponent<SphereCollider>();
        sc.Radius = radius;
        sc.SharedMaterial = material;
        return rb;
    }

    /// <summary>Velocity and spin of a ball rolling without slipping on a surface of normal n.</summary>
    public static void Roll(Rigidbody rb, Vector3 v, Vector3 n, float radius = R)
    {
        rb.Velocity = v;
        rb.AngularVelocity = Vector3.Cross(n, v) / radius;
    }

    public static HeadlessHost Host(float dt = 1f / 60f)
    {
        var host = TestHost.Boot();
        host.FixedDeltaTime = dt;
        return host;
    }
}

/// <summary>Records contact and trigger events as "Enter:Other" lines.</summary>
internal sealed class EventLog : Behaviour, ICollisionCallbacks, ITriggerCallbacks
{
    public readonly List<string> Lines = new();
    public readonly List<(string what, Vector3 ballPos, ContactPoint[] contacts)> Details = new();
    public Action<string, Collision?, Collider?>? OnEvent = null;

    private void Note(string what, Collision c)
    {
        Lines.Add($"{what}:{c.Collider.Name}");
        var pts = new ContactPoint[c.ContactCount];
        c.GetContacts(pts);
        Details.Add((what, Transform.Position, pts));
        OnEvent?.Invoke(what, c, null);
    }

    private void NoteTrigger(string what, Collider other)
    {
        Lines.Add($"T{what}:{other.Name}");
        OnEvent?.Invoke("T" + what, null, other);
    }

    public void OnCollisionEnter(Collision c) => Note("Enter", c);
    public void OnCollisionStay(Collision c) => Note("Stay", c);
    public void OnCollisionExit(Collision c) => Note("Exit", c);
    public void OnTriggerEnter(Collider o) => NoteTrigger("Enter", o);
    public void OnTriggerStay(Collider o) => NoteTrigger("Stay", o);
    public void OnTriggerExit(Collider o) => NoteTrigger("Exit", o);

    /// <summary>One party's events with runs of repeats folded: "Enter Stay Exit".</summary>
    public string For(string name)
    {
        var mine = Lines.Where(l => l.EndsWith(":" + name)).Select(l => l[..l.IndexOf(':')]).ToList();
        return string.Join(" ", mine.Where((l, i) => i == 0 || mine[i - 1] != l));
    }

    /// <summary>The lines with runs of repeats folded into one.</summary>
    public string Compact() => string.Join(" ", Lines.Where((l, i) => i == 0 || Lines[i - 1] != l));
}
