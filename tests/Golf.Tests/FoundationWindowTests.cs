/*
 * Draws two quads made with the mesh helpers in a real window and checks their colours and sides
 * in a screenshot. This catches mirrored axes as well as wrong winding or missing triangles, which
 * checks on mesh data alone could miss. The scene is built in the callback given to the window
 * host, and the pixels are counted after the run has ended.
 */
using System.Numerics;
using Engine;
using Golf;
using Xunit;
using Color = Engine.Color;

namespace Golf.Tests;

/// <summary>A test that needs a real window: skipped when there is no display (./test.sh provides one).</summary>
internal sealed class FoundationWindowFactAttribute : Engine.Tests.WindowFactAttribute;

public class FoundationWindowTests
{
    /// <summary>
    /// Builds a quad 2 units wide and high, centred on x and 6 units along Z. The template must
    /// carry a MeshRenderer, because the material is assigned to the new object's renderer without
    /// a null check.
    /// </summary>
    private static GameObject MeshQuad(GameObject template, string name, float x, Color color)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        var uvs = new List<Vector2>();
        // Corners 0..3 as the terrain builder adds them, in the XY plane, facing the camera (−Z).
        verts.Add(new Vector3(-1, -1, 0)); verts.Add(new Vector3(1, -1, 0)); verts.Add(new Vector3(1, 1, 0)); verts.Add(new Vector3(-1, 1, 0));
        ObjectHelper.AddQuadUVs(uvs, 0, 0, 1, 1);
        ObjectHelper.AddQuadTris(tris, 0);
        var go = ObjectHelper.CreateMeshObject(template, name, verts, tris, uvs);
        go.Transform.Position = new Vector3(x, 0, 6);
        go.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("shaders/unlit") { Name = name, Color = color };
        return go;
    }

    [FoundationWindowFact]
    public void Two_mesh_helper_quads_are_drawn_with_red_on_the_right()
    {
        using var dir = new WindowTestFolder("golf-foundation-window");
        var tmp = dir.Root;
        var host = new WindowHost();
        var options = dir.Options(5, 320, 180, Path.Combine(tmp, "quads.png"));
        int code = host.Run(options, _ =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            cam.BackgroundColor = Color.Black;
            var template = new GameObject("Quad Template");
            template.AddComponent<MeshFilter>();
            template.AddComponent<MeshRenderer>();
            // The template is switched off so that it is not drawn itself; each quad made from it
            // is switched on explicitly.
            template.SetActive(false);
            // Centred at 2 and 2 wide, the red quad spans x from 1 to 3 and blue from -3 to -1.
            // Neither touches the middle, so the wrong half must hold no pixel of that colour.
            MeshQuad(template, "Red", 2f, new Color(1, 0, 0)).SetActive(true);
            MeshQuad(template, "Blue", -2f, new Color(0, 0, 1)).SetActive(true);
        });
        Assert.Equal(0, code);
        var shot = host.Renderer?.Screenshot();
        Assert.NotNull(shot);
        int w = shot!.Width, h = shot.Height;
        int redLeft = 0, redRight = 0, blueLeft = 0, blueRight = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Pixels are stored row by row with four bytes each, the first three being red,
                // green and blue.
                int i = (y * w + x) * 4;
                byte r = shot.Pixels[i], g = shot.Pixels[i + 1], b = shot.Pixels[i + 2];
                bool left = x < w / 2;
                if (r > 150 && g < 80 && b < 80) { if (left) redLeft++; else redRight++; }
                if (b > 150 && r < 80 && g < 80) { if (left) blueLeft++; else blueRight++; }
            }
        Assert.True(redRight > 500 && redLeft == 0, $"red pixels left {redLeft}, right {redRight}");
        Assert.True(blueLeft > 500 && blueRight == 0, $"blue pixels left {blueLeft}, right {blueRight}");
    }
}
