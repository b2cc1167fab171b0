/*
 * Checks that material files, built-in meshes and the render section of scene files arrive in the
 * engine with the right values. Tests with their own files write them through ContentFixture and
 * boot from it, while the others use what TestHost.Boot offers. Loading the same path twice must
 * give the same object, and a bad value must cost only its own field. Render settings are static,
 * so the scene test follows them from before the load, through activation, to the next scene.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public class RenderContentTests
{
    [Fact]
    public void MaterialFilesLoadTheirValuesAndBadFieldsAreLoggedByName()
    {
        using var content = new ContentFixture()
            .With("materials/Good.mat.json", """
                { "shader": "shaders/unlit", "queue": 3000, "keywords": ["FOG"],
                  "colors": { "_Color": "#FF000080" }, "floats": { "_Speed": 2.5 },
                  "vectors": { "_Wind": [1, 0, 0.5, 0] }, "textures": { "_MainTex": { "$ref": "textures/T" } } }
                """)
            .With("materials/Bad.mat.json", """{ "colors": { "_Color": "red", "_Tint": "#00FF00" }, "glow": 1 }""")
            .With("materials/Broken.mat.json", """{ "shader": "shaders/lit", """);
        // The image is binary, so it is written straight into the fixture's folder, before the
        // boot. Its six bytes are two pixels of three, red then blue; with no alpha in the data,
        // the pixel read back is opaque.
        Directory.CreateDirectory(Path.Combine(content.Root, "textures"));
        File.WriteAllBytes(Path.Combine(content.Root, "textures", "T.png"), TestPng.Encode(2, 1, new byte[] { 255, 0, 0, 0, 0, 255 }));
        var host = content.Boot();

        var good = Resources.Load<Material>("materials/Good")!;
        Assert.Same(good, Resources.Load<Material>("materials/Good"));
        Assert.Equal("shaders/unlit", good.ShaderName);
        Assert.Equal(3000, good.RenderQueue);
        Assert.True(good.IsKeywordEnabled("FOG"));
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), good.Color);
        Assert.Equal(2.5f, good.GetFloat("_Speed"));
        Assert.Equal(new Vector4(1, 0, 0.5f, 0), good.GetVector("_Wind"));
        var tex = good.MainTexture!;
        Assert.Equal((2, 1), (tex.Width, tex.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), tex.GetPixel(0, 0));

        // A bad value keeps the default and names the file and field; the rest of the file still loads.
        var bad = Resources.Load<Material>("materials/Bad")!;
        // The file names no shader, so this is the default.
        Assert.Equal("shaders/lit", bad.ShaderName);
        // The rejected "red" is not stored at all, while _Tint from the same group is.
        Assert.False(bad.HasColor("_Color"));
        Assert.Equal(Color.Green, bad.GetColor("_Tint"));
        Assert.Contains(host.Log.Errors, l => l.Contains("materials/Bad.mat.json") && l.Contains("_Color"));
        // An unknown key is logged like a bad value, so a misspelt name in a material does not
        // pass in silence.
        Assert.Contains(host.Log.Errors, l => l.Contains("materials/Bad.mat.json") && l.Contains("'glow'"));

        Assert.Null(Resources.Load<Material>("materials/Broken"));
        Assert.Contains(host.Log.Errors, l => l.Contains("materials/Broken.mat.json"));
    }

    [Fact]
    public void BuiltInMeshesAreSharedResources()
    {
        TestHost.Boot();
        var quad = Resources.Load<Mesh>("meshes/Quad");
        Assert.NotNull(quad);
        Assert.Same(quad, Resources.Load<Mesh>("meshes/Quad"));
        // Six faces with four corners each: corners are not shared between faces, because each
        // face needs its own normal.
        Assert.Equal(24, Resources.Load<Mesh>("meshes/Cube")!.VertexCount);
    }

    [Fact]
    public void TheDemoSceneFileLoadsWithoutErrors()
    {
        var host = TestHost.Boot();
        Assert.True(Scenes.LoadSceneNow("Demo"));
        // Running two frames before reading the log also catches errors that appear only once the
        // scene is updating.
        host.Step(2);
        Assert.Empty(host.Log.Errors);
        var cam = Camera.Main!;
        var red = World.FindObjectsOfType<MeshRenderer>().Single(r => r.GameObject.Name == "Red Quad");
        // Ties the scene's layout to the projection: the quad has to land in the right half of the
        // screen.
        Assert.True(cam.WorldToScreenPoint(red.Transform.Position).X > Screen.Width / 2f);
        Assert.NotNull(Light.MainLight);
    }

    [Fact]
    public void ASceneFilesRenderSectionAppliesWhenTheSceneBecomesActive()
    {
        using var content = new ContentFixture()
            .With("scenes/Foggy.scene.json", """{ "render": { "fog": true, "fogStart": 5, "fogEnd": "far", "ambientLight": "#FF0000" }, "nodes": [] }""")
            .With("scenes/Plain.scene.json", """{ "nodes": [] }""");
        var host = content.Boot();
        Assert.False(RenderSettings.Fog);
        var load = Scenes.LoadSceneAsync("Foggy");
        host.Step();                                   // built at the end of this frame, not yet active
        Assert.False(RenderSettings.Fog);
        Assert.True(host.RunUntil(() => load.IsDone, 5));
        Assert.True(RenderSettings.Fog);
        Assert.Equal(5f, RenderSettings.FogStart);
        Assert.Equal(300f, RenderSettings.FogEnd);     // the bad value keeps its default, with a line naming it
        Assert.Equal(Color.Red, RenderSettings.AmbientLight);
        // Case is ignored because the file spells the key fogEnd and the property is FogEnd.
        Assert.Contains(host.Log.Errors, l => l.Contains("scenes/Foggy.scene.json") && l.Contains("FogEnd", StringComparison.OrdinalIgnoreCase));

        Assert.True(Scenes.LoadSceneNow("Plain"));       // no section: the settings in force stay
        Assert.True(RenderSettings.Fog);
    }
}
