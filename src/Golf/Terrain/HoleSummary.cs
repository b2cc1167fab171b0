using System.Globalization;
using System.Text;

namespace Golf;

/// <summary>Counts that describe a hole's terrain: cells, splits, tiles by palette entry, layer range, water areas.</summary>
public sealed class HoleSummary
{
    public int Cells;
    public int Splits;
    public int MinLayer;
    public int MaxLayer;
    public int WaterAreas;
    /// <summary>Palette entry name → number of cell halves (a whole cell counts once), in palette order.</summary>
    public List<KeyValuePair<string, int>> Tiles = new();

    public static HoleSummary Of(Terrain terrain)
    {
        var s = new HoleSummary();
        var blocks = terrain.GetBlocks();
        var cfg = terrain.TerrainConfig;
        s.Cells = blocks.Count(b => !b.IsSplitChild);
        s.Splits = blocks.Count(b => b.IsSplitParent);
        if (blocks.Length > 0)
        {
            s.MinLayer = blocks.Min(b => b.HeightLayer);
            s.MaxLayer = blocks.Max(b => b.HeightLayer);
        }
        s.WaterAreas = terrain.GetContiguousWater(blocks, Terrain.BuildBlockLocs(blocks)).Count;
        if (cfg != null)
            for (int i = 0; i < cfg.TerrainTiles.Count; i++)
            {
                int n = blocks.Count(b => b.TileIndex == i);
                if (n > 0) s.Tiles.Add(new(cfg.TerrainTiles[i].Name, n));
            }
        return s;
    }

    /// <summary>The summary as lines in the form the hole file's 'expect' lines use.</summary>
    public IEnumerable<KeyValuePair<string, string>> Lines()
    {
        yield return new("cells", Cells.ToString(CultureInfo.InvariantCulture));
        yield return new("splits", Splits.ToString(CultureInfo.InvariantCulture));
        yield return new("tiles", string.Join(',', Tiles.Select(t => $"{t.Key}={t.Value}")));
        yield return new("layers", $"{MinLayer} {MaxLayer}");
        yield return new("water", WaterAreas.ToString(CultureInfo.InvariantCulture));
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var l in Lines()) sb.Append(l.Key).Append(' ').Append(l.Value).Append('\n');
        return sb.ToString();
    }
}
