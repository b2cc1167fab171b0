/*
 * Checks that static batching merges props by material into meshes under a root, turns off their
 * own renderers and forgets them once another scene loads. Prop makes a cube with a given
 * material; the test registers a scene of four, combines them and measures the result.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public class StaticBatchingTests
{
    private static MeshRenderer Prop(string name, Vector3 at, Material mat, Transform? parent = null)
    {
        var go = GameObject.ForSceneTree(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        // Set after parenting, so the position is in world space whatever offset the parent has.
        go.Transform.Position = at;
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube();
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = mat;
        return r;
    }

    [Fact]
    public void Props_merge_per_material_into_the_root_and_stop_drawing_on_their_own()
    {
        var leaves = new Material("shaders/lit") { Name = "Leaves" };
        var bark = new Material("shaders/lit") { Name = "Bark" };
        MeshRenderer a = null!, b = null!, c = null!, child = null!;
        GameObject root = null!;
        TestHost.Boot(() => Scenes.Register("Hole", () =>
        {
            root = GameObject.ForSceneTree("Terrain");
            root.Transform.Position = new Vector3(100, 0, 0);
            a = Prop("a", new Vector3(101, 0, 0), leaves, root.Transform);
            b = Prop("b", new Vector3(103, 0, 0), leaves, root.Transform);
            c = Prop("c", new Vector3(105, 0, 0), bark, root.Transform);
            child = Prop("trunk", new Vector3(105, -1, 0), leaves, c.Transform);   // children go with their object
            return new[] { root };
        }));
        Assert.True(Scenes.LoadSceneNow("Hole"));
        // Prop a is listed twice and must be merged once. The trunk isn't listed but follows as a
        // child of c, so three objects count as batched while four renderers go off.
        StaticBatching.Combine(new[] { a.GameObject, b.GameObject, c.GameObject, a.GameObject }, root);

        Assert.Equal(3, StaticBatching.Batched.Count);
        Assert.All(new[] { a, b, c, child }, r => Assert.False(r.Enabled));
        var batches = StaticBatching.Batches;
        Assert.Equal(2, batches.Count);
        var leafMesh = batches.Single(g => g.GetComponent<MeshRenderer>()!.SharedMaterial == leaves).GetComponent<MeshFilter>()!.SharedMesh!;
        var cube = Primitives.Cube();
        // The leaves batch holds a, b and the trunk, though the trunk hangs under a bark prop:
        // three cubes.
        Assert.Equal(3 * cube.Triangles.Length, leafMesh.Triangles.Length);
        // In the root's space: the props sat at root-local x 1, 3 and (the trunk) 5, half a unit either side.
        Assert.Equal(0.5f, leafMesh.Vertices.Min(v => v.X), 4);
        Assert.Equal(5.5f, leafMesh.Vertices.Max(v => v.X), 4);
        // The trunk's centre is at y = -1 and its cube reaches half a unit lower.
        Assert.Equal(-1.5f, leafMesh.Vertices.Min(v => v.Y), 4);
        Assert.All(batches, g => Assert.Same(root.Transform, g.Transform.Parent));

        // The next hole starts from an empty list.
        Scenes.Register("Next", () => new[] { GameObject.ForSceneTree("empty") });
        Assert.True(Scenes.LoadSceneNow("Next"));
        Assert.Empty(StaticBatching.Batched);
        Assert.Empty(StaticBatching.Batches);
    }
}
