namespace Golf;

/// <summary>
/// A course's tile palette as authored in a palette file: the atlas and its source size, then one line per entry
/// (name, tile type, atlas cell, surface record). Entry order is palette index order.
/// </summary>
public sealed class HolePalette
{
    public sealed record Entry(string Name, TerrainTile.ETileType Type, int Atlas, string Surface, string WaterKind, int Line);

    public string Path = "";
    public string Atlas = "";
    public int SourceWidth = 1024;
    public int SourceHeight = 1024;
    public int TileWidth = 64;
    public List<Entry> Entries = new();

    public int IndexOf(string name) => Entries.FindIndex(e => e.Name == name);

    public static HolePalette Parse(string file, string text)
    {
        var t = new HoleText(file, text);
        var pal = new HolePalette { Path = file };
        bool atlas = false;
        while (!t.AtEnd)
        {
            var l = t.Next();
            var kw = l.Tokens[0];
            switch (kw.Text)
            {
                case "atlas":
                {
                    var a = t.Args(l, 4, 4, "atlas PATH SOURCE_WIDTH SOURCE_HEIGHT TILE_WIDTH");
                    pal.Atlas = a[0].Text;
                    pal.SourceWidth = t.Int(a[1]);
                    pal.SourceHeight = t.Int(a[2]);
                    pal.TileWidth = t.Int(a[3]);
                    if (pal.SourceWidth <= 0) throw t.Error(a[1], "the atlas size must be positive");
                    if (pal.SourceHeight <= 0) throw t.Error(a[2], "the atlas size must be positive");
                    if (pal.TileWidth <= 0) throw t.Error(a[3], "the atlas cell width must be positive");
                    atlas = true;
                    break;
                }
                case "tile":
                {
                    var a = t.Args(l, 3, 5, "tile NAME TYPE ATLAS_CELL [surface=KEY] [water=KIND]");
                    if (pal.IndexOf(a[0].Text) >= 0) throw t.Error(a[0], $"tile '{a[0].Text}' is defined twice");
                    if (!Enum.TryParse<TerrainTile.ETileType>(a[1].Text, false, out var type) || !Enum.IsDefined(type) || char.IsDigit(a[1].Text[0]))
                        throw t.Error(a[1], $"unknown tile type '{a[1].Text}'");
                    int cell = t.Int(a[2]);
                    if (cell < 0) throw t.Error(a[2], "the atlas cell must not be negative");
                    string surface = "", water = "";
                    foreach (var opt in a[3..])
                    {
                        if (opt.Text.StartsWith("surface=", StringComparison.Ordinal)) surface = opt.Text[8..];
                        else if (opt.Text.StartsWith("water=", StringComparison.Ordinal)) water = opt.Text[6..];
                        else throw t.Error(opt, $"unknown tile option '{opt.Text}'");
                    }
                    pal.Entries.Add(new Entry(a[0].Text, type, cell, surface, water, l.Number));
                    break;
                }
                default:
                    throw t.Error(kw, $"unknown palette line '{kw.Text}'");
            }
        }
        if (!atlas) throw t.Error(1, 1, "the palette has no 'atlas' line");
        if (pal.Entries.Count == 0) throw t.Error(t.LastLine, 1, "the palette has no tiles");
        return pal;
    }

    /// <summary>The palette as a terrain configuration; surface records are looked up by their keys.</summary>
    public void Fill(TerrainConfig config, Func<string, SurfaceData?> surfaces)
    {
        config.TileWidth = TileWidth;
        config.TextureSourceWidth = SourceWidth;
        config.TextureSourceHeight = SourceHeight;
        config.SourceTexturePath = Atlas;
        config.TerrainTiles = Entries.Select(e => new TerrainTile
        {
            Name = e.Name,
            TileType = e.Type,
            Index = e.Atlas,
            SurfaceKey = e.Surface,
            SurfaceData = string.IsNullOrEmpty(e.Surface) ? null : surfaces(e.Surface),
            WaterKind = e.WaterKind,
        }).ToList();
    }
}
