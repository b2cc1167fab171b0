using Xunit;
using System.Numerics;
using Engine;

namespace Golf.Tests;

/// <summary>Every authored hole builds headless: events in order, list emptied, every cell's ground answers with its palette index.</summary>
public class TerrainBuildHoleTests
{
    public static TheoryData<string> Holes => new() { "Course1_Hole1", "Course1_Hole2", "Course1_Hole3" };

    [Theory]
    [MemberData(nameof(Holes))]
    public void AuthoredHoleBuildsCompletely(string hole)
    {
        var host = TerrainFixtures.Boot();
        GolfGame.RegisterContent();
        var root = TerrainFixtures.Root();
        var events = new List<string>();
        Terrain.OnTerrainEnabled += t => events.Add("enabled:" + root.WaitingTerrains.Count);
        Terrain.OnTerrainCreated += t => events.Add("created");
        Terrain.OnTerrainDestroyed += t => events.Add("destroyed");

        var doc = HoleSceneSource.Load(hole);
        Assert.True(Scenes.LoadSceneNow(hole));
        host.Step();
        Assert.False(root.NoTerrainsWaiting);
        Assert.True(host.RunUntil(() => root.NoTerrainsWaiting, 200), "the terrain never reported itself created");
        host.Step(3);

        // The building list had it while it built (the interface root subscribed first).
        Assert.Equal(new[] { "enabled:1", "created" }, events);
        var terrain = World.FindObjectOfType<Terrain>()!;
        Assert.DoesNotContain(terrain.GetComponentsInChildren<TerrainBlock>(), b => b.GameObject.Name.StartsWith("Mesh_"));
        Assert.Empty(host.Log.Errors);

        int mask = Layers.GetMask("EditorOnly");
        var origin = terrain.Transform.Position;
        int checkedCells = 0;
        for (int z = 0; z < doc.Depth; z++)
            for (int x = 0; x < doc.Width; x++)
            {
                if (!doc.HasCell(x, z)) continue;
                var split = doc.Splits.FirstOrDefault(s => s.X == x && s.Z == z);
                // Split cells are probed away from the diagonal, inside the half the grid letter names.
                var probe = new Vector3(x + doc.OriginX + 0.5f, 50, z + doc.OriginZ + 0.5f) + origin;
                if (split != null) probe += FarHalfOffset(split.Corner);
                int expected = IndexOf(doc, doc.Tiles[z, x], terrain);
                if (terrain.TerrainConfig!.TerrainTiles[expected].TileType == TerrainTile.ETileType.Water)
                {
                    // Water is one merged object on the water layer carrying the water entry's index.
                    Assert.True(Physics.Raycast(probe, -Vector3.UnitY, out var wh, 100, Layers.GetMask("Water")), $"{hole}: no water at ({x}, {z})");
                    Assert.Equal(expected, wh.Collider!.GetComponent<TerrainBlock>()!.TileIndex);
                    checkedCells++;
                    continue;
                }
                Assert.True(Physics.Raycast(probe, -Vector3.UnitY, out var hit, 100, mask), $"{hole}: no ground at cell ({x}, {z})");
                var piece = hit.Collider!.GetComponent<TerrainBlock>();
                Assert.NotNull(piece);
                Assert.StartsWith("TerrainHits_", hit.Collider.GameObject.Name);
                Assert.Equal(expected, piece!.TileIndex);
                Assert.Equal(terrain.TerrainConfig!.TerrainTiles[expected].TileType, piece.SurfaceType);
                checkedCells++;
            }
        Assert.True(checkedCells > 0);

        // Leaving the hole: the terrain reports itself gone and nothing is left waiting.
        Assert.True(Scenes.LoadSceneNow(GolfGame.DemoScene));
        Assert.Equal(new[] { "enabled:1", "created", "destroyed" }, events);
        Assert.True(root.NoTerrainsWaiting);
        Assert.Equal(0, Terrain._numTerrainsWaiting);
    }

    // The grid letter of a split cell stays on the half at the split's upper corner.
    private static Vector3 FarHalfOffset(int upperCorner)
    {
        var corners = new[] { new Vector3(-0.3f, 0, -0.3f), new Vector3(0.3f, 0, -0.3f), new Vector3(0.3f, 0, 0.3f), new Vector3(-0.3f, 0, 0.3f) };
        return corners[upperCorner & 3];
    }

    private static int IndexOf(HoleDocument doc, char letter, Terrain terrain) =>
        terrain.TerrainConfig!.IndexOfName(doc.Legend[letter]);
}
