/*
 * Starts the game as a separate process through GameProcess and judges it from outside, by exit
 * code, printed output and the PNG it wrote. The demo test counts colours over the whole picture,
 * the feature test writes its own content folder and samples chosen points, and the last test
 * checks the exit when there is no display. Pixel data holds four bytes per pixel with rows from
 * the top, so both picture tests find a pixel at (y * width + x) * 4. Each test works in a
 * temporary folder, which it deletes at the end.
 */
using Xunit;

namespace Engine.Tests;

/// <summary>Runs the real game executable in a window and checks the picture it saved.</summary>
public class WindowSmokeTests
{
    private static string GameDll() => GameProcess.Dll();

    /// <summary>
    /// Joins both output streams, so that a check for an error, or a failure message, covers
    /// whatever the game printed on either.
    /// </summary>
    private static (int code, string output) RunGame(string tmp, params string[] args)
    {
        var (code, stdout, stderr) = GameProcess.Run(tmp, display: true, args);
        return (code, stdout + stderr);
    }

    [WindowFact]
    public void DemoSceneScreenshotShowsTheRedQuadOnTheRight()
    {
        // Checked first, so that a missing build is reported as such and not as a failed run.
        Assert.True(File.Exists(GameDll()), $"game executable not built: {GameDll()}");
        var tmp = Directory.CreateTempSubdirectory("golf-smoke").FullName;
        try
        {
            var png = Path.Combine(tmp, "out.png");
            var (code, output) = RunGame(tmp, "--scene", "Demo", "--frames", "60", "--screenshot", png, "--size", "640x360", "--fixed-dt", "0.016666");
            Assert.True(code == 0, $"exit code {code}: {output}");
            Assert.DoesNotContain("[error]", output);
            var (w, h, px) = TestPng.Read(png);
            Assert.Equal((640, 360), (w, h));

            var distinct = new HashSet<int>();
            int redLeft = 0, redRight = 0, blueLeft = 0, blueRight = 0, greenTop = 0, greenBottom = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w + x) * 4;
                    byte r = px[i], g = px[i + 1], b = px[i + 2];
                    // Packs the colour into one int, so (255, 128, 0) becomes 16744448, and the
                    // set counts different colours. A blank picture would give a single entry.
                    distinct.Add(r << 16 | g << 8 | b);
                    bool left = x < w / 2, top = y < h / 2;
                    // The limits leave room for shading: a pixel counts as red when red is strong
                    // and the other two are weak. Mixed or grey pixels count for no colour.
                    if (r > 150 && g < 80 && b < 80) { if (left) redLeft++; else redRight++; }
                    if (b > 150 && r < 80 && g < 100) { if (left) blueLeft++; else blueRight++; }
                    if (g > 100 && r < 90 && b < 90) { if (top) greenTop++; else greenBottom++; }
                }
            // Four or fewer colours count as blank.
            Assert.True(distinct.Count > 4, "the picture is blank");
            // Red at +x, seen from a camera looking along +z, lands in the right half; blue at -x in the left.
            Assert.True(redRight > 2000 && redLeft == 0, $"red pixels left {redLeft}, right {redRight}");
            Assert.True(blueLeft > 2000 && blueRight == 0, $"blue pixels left {blueLeft}, right {blueRight}");
            // The floor is below the camera: the image is the right way up.
            Assert.True(greenBottom > 10 * Math.Max(1, greenTop), $"floor pixels top {greenTop}, bottom {greenBottom}");
            // The unlit checker texture above the centre shows both of its colours.
            int white = 0, black = 0;
            // The area is 36 by 34 pixels, 1224 in all, so over 100 of each colour is a modest
            // demand that still fails when the texture is missing or one flat colour.
            for (int y = 92; y < 126; y++)
                for (int x = 302; x < 338; x++)
                {
                    int i = (y * w + x) * 4;
                    if (px[i] > 230 && px[i + 1] > 230 && px[i + 2] > 230) white++;
                    if (px[i] < 25 && px[i + 1] < 25 && px[i + 2] < 25) black++;
                }
            Assert.True(white > 100 && black > 100, $"checker texture: {white} white, {black} black pixels");
            // Its top-left cell is white and the next one black, as in the image: no flipped or mirrored upload.
            Assert.True(px[(91 * w + 303) * 4] > 230 && px[(91 * w + 314) * 4] < 25, "checker texture is flipped or mirrored");
            // The overlay panel sits in the top-left corner (y up in the API, rows from the top in the file).
            int p = (20 * w + 15) * 4;
            // The sample is column 15, row 20, which is byte 51260 in a picture 640 wide. Reading
            // from the top of the file proves that the overlay's upward y was turned round.
            Assert.True(px[p] < 40 && px[p + 1] < 40 && px[p + 2] < 45, $"overlay panel missing: {px[p]},{px[p + 1]},{px[p + 2]}");
        }
        finally { Directory.Delete(tmp, true); }
    }

    /// <summary>
    /// Each node sets up one of the samples checked below. The Collision Only quad is large and
    /// near enough to cover the whole main view, so any mistake in hiding its layer spoils the
    /// picture at once. The quad seen by the texture camera spans y 0 to 2, so it fills the upper
    /// half of that camera's view and leaves the green clear colour below. The corner camera is
    /// turned away from the other objects and should show just its white background.
    /// </summary>
    private const string FeatureScene = """
        {
          "nodes": [
            { "name": "Main", "tag": "MainCamera",
              "components": [ { "type": "Camera", "fields": { "BackgroundColor": "#000000" } } ] },
            { "name": "Corner", "rotation": [0, 180, 0],
              "components": [ { "type": "Camera", "fields": { "Depth": 1, "BackgroundColor": "#FFFFFF",
                "ViewportRect": { "X": 0.75, "Y": 0.75, "Width": 0.25, "Height": 0.25 } } } ] },
            { "name": "Into Texture", "position": [100, 0, 0],
              "components": [ { "type": "Camera", "fields": { "Depth": -1, "BackgroundColor": "#00FF00",
                "TargetTexture": { "$ref": "textures/Target" } } } ] },
            { "name": "Seen By Target", "position": [100, 1, 3], "scale": [4, 2, 1], "components": [
                { "type": "MeshFilter", "fields": { "SharedMesh": { "$ref": "meshes/Quad" } } },
                { "type": "MeshRenderer", "fields": { "SharedMaterials": [ { "$ref": "materials/Blue" } ] } } ] },
            { "name": "Shows Target", "position": [2, 0, 8], "scale": [2, 2, 1], "components": [
                { "type": "MeshFilter", "fields": { "SharedMesh": { "$ref": "meshes/Quad" } } },
                { "type": "MeshRenderer", "fields": { "SharedMaterials": [ { "$ref": "materials/ShowTarget" } ] } } ] },
            { "name": "Collision Only", "layer": "EditorOnly", "position": [0, 0, 3], "scale": [10, 10, 1], "components": [
                { "type": "MeshFilter", "fields": { "SharedMesh": { "$ref": "meshes/Quad" } } },
                { "type": "MeshRenderer", "fields": { "SharedMaterials": [ { "$ref": "materials/Yellow" } ] } } ] },
            { "name": "White", "position": [-2, 0, 8], "scale": [2, 2, 1], "components": [
                { "type": "MeshFilter", "fields": { "SharedMesh": { "$ref": "meshes/Quad" } } },
                { "type": "MeshRenderer", "fields": { "SharedMaterials": [ { "$ref": "materials/White" } ] } } ] },
            { "name": "Glass In Front", "position": [-2, 0, 7], "components": [
                { "type": "MeshFilter", "fields": { "SharedMesh": { "$ref": "meshes/Quad" } } },
                { "type": "MeshRenderer", "fields": { "SharedMaterials": [ { "$ref": "materials/RedGlass" } ] } } ] },
            { "name": "Back Two Sided", "position": [-3, -2, 8], "rotation": [0, 180, 0], "components": [
                { "type": "MeshFilter", "fields": { "SharedMesh": { "$ref": "meshes/Quad" } } },
                { "type": "MeshRenderer", "fields": { "SharedMaterials": [ { "$ref": "materials/YellowBothSides" } ] } } ] },
            { "name": "Back One Sided", "position": [3, -2, 8], "rotation": [0, 180, 0], "components": [
                { "type": "MeshFilter", "fields": { "SharedMesh": { "$ref": "meshes/Quad" } } },
                { "type": "MeshRenderer", "fields": { "SharedMaterials": [ { "$ref": "materials/Yellow" } ] } } ] },
            { "name": "Glass Behind", "position": [-2, 0, 9], "scale": [3, 3, 1], "components": [
                { "type": "MeshFilter", "fields": { "SharedMesh": { "$ref": "meshes/Quad" } } },
                { "type": "MeshRenderer", "fields": { "SharedMaterials": [ { "$ref": "materials/GreenGlass" } ] } } ] }
          ]
        }
        """;

    [WindowFact]
    public void CamerasTargetsMasksAndTransparencyDrawWhereTheyShould()
    {
        using var content = new ContentFixture()
            .With("scenes/Features.scene.json", FeatureScene)
            .With("materials/Blue.mat.json", """{ "shader": "shaders/unlit", "colors": { "_Color": "#0000FF" } }""")
            .With("materials/White.mat.json", """{ "shader": "shaders/unlit" }""")
            .With("materials/Yellow.mat.json", """{ "shader": "shaders/unlit", "colors": { "_Color": "#FFFF00" } }""")
            .With("materials/YellowBothSides.mat.json", """{ "shader": "shaders/unlit", "twoSided": true, "colors": { "_Color": "#FFFF00" } }""")
            .With("materials/RedGlass.mat.json", """{ "shader": "shaders/unlit", "queue": 3000, "colors": { "_Color": [1, 0, 0, 0.5] } }""")
            .With("materials/GreenGlass.mat.json", """{ "shader": "shaders/unlit", "queue": 3000, "colors": { "_Color": [0, 1, 0, 0.5] } }""")
            .With("materials/ShowTarget.mat.json", """{ "shader": "shaders/unlit", "textures": { "_MainTex": { "$ref": "textures/Target" } } }""");
        // The game gets this folder as its only content root, so the real shaders have to be
        // copied in beside the test materials.
        foreach (var f in Directory.GetFiles(Path.Combine(TestHost.RepoContent, "shaders")))
            content.With("shaders/" + Path.GetFileName(f), File.ReadAllText(f));
        Directory.CreateDirectory(Path.Combine(content.Root, "textures"));
        // The target starts out solid magenta. If the camera never drew into it, the samples would
        // read magenta and fail both the blue and the green check.
        File.WriteAllBytes(Path.Combine(content.Root, "textures", "Target.png"), TestPng.Solid(64, 64, 255, 0, 255));

        var tmp = Directory.CreateTempSubdirectory("golf-features").FullName;
        try
        {
            var png = Path.Combine(tmp, "out.png");
            var (code, output) = RunGame(tmp, "--content", content.Root, "--scene", "Features", "--frames", "5", "--screenshot", png, "--size", "640x360");
            Assert.True(code == 0, $"exit code {code}: {output}");
            var (w, _, px) = TestPng.Read(png);
            (int r, int g, int b) At(int x, int yFromTop) { int i = (yFromTop * w + x) * 4; return (px[i], px[i + 1], px[i + 2]); }
            // Each channel may be off by up to 23, which absorbs rounding: half red over white is
            // 127.5 in green and blue, expected here as 128.
            void Near((int r, int g, int b) want, int x, int y, string what)
            {
                var got = At(x, y);
                Assert.True(Math.Abs(got.r - want.r) < 24 && Math.Abs(got.g - want.g) < 24 && Math.Abs(got.b - want.b) < 24, $"{what} at ({x}, {y}): {got}, expected about {want}");
            }
            Near((0, 0, 0), 320, 320, "background (the EditorOnly quad must stay hidden)");
            // The glass stands at x -2, depth 7, about 89 pixels left of the centre, hence 231.
            Near((255, 128, 128), 231, 180, "half-transparent red over opaque white");
            // Column 292 lies just right of the white quad, which ends near 281, but still within
            // the larger green glass, which ends near 303. So green blends with black here.
            Near((0, 128, 0), 292, 180, "half-transparent green over the background");
            // Row 150 is above the red glass, which starts near 158. The green glass is farther
            // away than the white quad, so it must not tint it.
            Near((255, 255, 255), 215, 150, "white quad where only the glass behind it overlaps");
            Near((0, 0, 255), 398, 155, "upper half of the camera texture");
            Near((0, 255, 0), 398, 205, "lower half of the camera texture");
            // The corner viewport covers the right quarter and the top quarter, which is columns
            // 480 to 639 and rows 0 to 89. The next sample, at column 460, lies just outside it.
            Near((255, 255, 255), 620, 20, "top-right viewport cleared white");
            Near((0, 0, 0), 460, 20, "outside the small viewport");
            // This quad and the next differ in their material and side: both are turned by 180
            // degrees at depth 8, and x of -3 and 3 gives columns 203 and 437. Only the two-sided
            // one may show.
            Near((255, 255, 0), 203, 258, "a two-sided quad seen from behind");
            Near((0, 0, 0), 437, 258, "a one-sided quad seen from behind (culled)");
        }
        finally { Directory.Delete(tmp, true); }
    }

    /// <summary>
    /// A plain Fact, because it takes the display away from the child process itself and so needs
    /// none on the machine.
    /// </summary>
    [Fact]
    public void WithoutADisplayTheWindowHostExitsWithCodeTwo()
    {
        var tmp = Directory.CreateTempSubdirectory("golf-nodisplay").FullName;
        try
        {
            var (code, _, err) = GameProcess.Run(tmp, display: false, "--frames", "1");
            // The code and the message are checked together, so another failure that happens to
            // exit with 2 does not pass.
            Assert.Equal(2, code);
            Assert.Contains("No display found", err);
        }
        finally { Directory.Delete(tmp, true); }
    }
}
