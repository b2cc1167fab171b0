/*
 * Checks that a renderer cloned with World.Instantiate shares its source's material, that reading
 * Material on the clone yields a separate object, and that the source still holds the first
 * material after that read.
 */
using Engine;
using Xunit;

namespace Engine.Tests;

public class RendererCopyTests
{
    [Fact]
    public void A_copy_of_a_renderer_keeps_its_materials_and_makes_its_own_copies_apart()
    {
        TestHost.Boot();
        var mat = new Material("shaders/lit") { Name = "White" };
        var go = new GameObject("Look");
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube();
        go.AddComponent<MeshRenderer>().SharedMaterial = mat;

        var copy = World.Instantiate(go).GetComponent<MeshRenderer>()!;
        Assert.Same(mat, copy.SharedMaterial);
        Assert.NotSame(mat, copy.Material);   // its own copy, made on first access
        Assert.Same(mat, go.GetComponent<MeshRenderer>()!.SharedMaterial);
    }
}
