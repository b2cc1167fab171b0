using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The dressing of a small hole file in a content folder of its own.</summary>
public sealed class WorldHoleDressingTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("golf-dressing-");

    public void Dispose() => _dir.Delete(recursive: true);

    private const string Hole = """
        hole Dress
        palette palettes/P
        legend
          F Fairway
        end
        object Early templates/Region 0 0 0 Points=[[0,0,0],[1,0,0],[1,0,1]]
        terrain Terrain
          tiles
            FFF
            FFF
          end
        end
        tee 0.5 0.5
        cup 2.5 1.5 Intensity=0.25 Nothing=1
        object Sunny templates/Sun 0 5 0 yaw=90 pitch=30
        object Broken templates/Region 0 0 0 Points=[[0,0
        object Late templates/Region 0.5 0 0.5 Points=[[0,0,0],[2,0,0],[2,0,2],[0,0,2]]
        oob Out -1 -1 4 1
        """;

    private HeadlessHost Boot()
    {
        void Write(string rel, string text)
        {
            var path = Path.Combine(_dir.FullName, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        Write("palettes/P.palette", "atlas textures/none 512 512 128\ntile Edge Edge 7\ntile Fairway Grass 0\n");
        Write("holes/Dress.hole", Hole);
        Write("templates/Region.tpl.json", """{ "name": "Region", "components": [ { "type": "TerrainRegion" } ] }""");
        Write("templates/Cup.tpl.json", """{ "name": "Cup", "children": [ { "name": "Lamp", "components": [ { "type": "Light" } ] } ] }""");
        Write("templates/Sun.tpl.json", """{ "name": "Sun", "components": [ { "type": "Light" } ] }""");
        var host = new HeadlessHost(new HostOptions { Headless = true, ContentRoot = _dir.FullName });
        host.Boot(_ => GolfGame.RegisterContent());
        return host;
    }

    [Fact]
    public void LinesBecomeVolumesTurnedObjectsAndRegionsUnderTheTerrain()
    {
        var host = Boot();
        using var guard = new HostGuard(host);
        Assert.True(Scenes.LoadSceneNow("Dress"));
        var terrain = World.FindObjectOfType<Terrain>()!;

        // A bad list is one line naming the file, and the rest of the hole loads.
        var error = Assert.Single(host.Log.Errors);
        Assert.Contains("holes/Dress.hole", error);
        Assert.Contains("field 'Points'", error);

        var late = World.Find("Late")!;
        Assert.Same(terrain.Transform, late.Transform.Parent);
        var region = late.GetComponent<TerrainRegion>()!;
        Assert.True(region.PointInPolygon(new Vector3(2.2f, 0, 2.2f)));    // the line's offset applies
        Assert.False(region.PointInPolygon(new Vector3(0.2f, 0, 0.2f)));

        // Wherever its line stands, a region joins the terrain.
        Assert.Same(terrain.Transform, World.Find("Early")!.Transform.Parent);

        var sun = World.Find("Sunny")!.Transform.EulerAngles;
        Assert.Equal(new Vector3(30, 90, 0), sun, new Vec3Tolerance(1e-3f));

        var box = World.Find("Out")!.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        Assert.Equal(new Vector3(4, HoleDressing.OutOfBoundsHeight, 1), box.Size);
        Assert.Equal(new Vector3(2, HoleDressing.OutOfBoundsFloor + HoleDressing.OutOfBoundsHeight / 2, 0.5f), box.Center);

        // The cup line's fields reach the copy's children; a field nothing has is a warning.
        Assert.Equal(0.25f, World.Find("Cup")!.GetComponentInChildren<Light>()!.Intensity);
        Assert.True(host.Log.Contains("no component has a field 'Nothing'"));

        // A template this content lacks (the tee's) leaves an empty object and a warning.
        Assert.True(host.Log.Contains("template 'templates/Tee' is not in the content"));
        Assert.Equal(0, World.Find("Tee")!.Transform.ChildCount);
    }
}
