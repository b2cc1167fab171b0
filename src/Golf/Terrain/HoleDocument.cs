using System.Numerics;
using System.Text;

namespace Golf;

/// <summary>
/// One hole scene in its text form: palette, legend, tile grid, height layers, corner heights, splits, and the other
/// scene objects as lines in hierarchy order. Parse and Write round-trip.
/// </summary>
public sealed class HoleDocument
{
    /// <summary>A split cell: the grid's tile keeps corner <see cref="Corner"/>; the second half has tile <see cref="Half"/>.</summary>
    public sealed record Split(int X, int Z, int Corner, char Half);

    /// <summary>
    /// A cell whose 16 surface heights (layer included) the file keeps as they are, because the corner lattice does not
    /// give them; <see cref="Half"/> names the second half of a split cell.
    /// </summary>
    public sealed record HeightOverride(int X, int Z, bool Half, float[] Heights);

    /// <summary>One scene line other than the terrain (tee, cup, prop, oob, object), with its fields as written.</summary>
    public sealed class Item
    {
        public string Kind = "";
        public string Name = "";
        public string Template = "";
        public float[] Numbers = Array.Empty<float>();
        public List<KeyValuePair<string, string>> Fields = new();
        public int Line;
    }

    public string File = "";
    public string Name = "";
    public int Par;
    public string Palette = "";
    public float LayerStep = 0.5f;
    /// <summary>Tile character → palette entry name; '.' is always "no cell".</summary>
    public Dictionary<char, string> Legend = new();
    public List<char> LegendOrder = new();
    public Dictionary<char, (int Line, int Column)> LegendLines = new();
    public string TerrainName = "Terrain";
    public Vector3 TerrainPosition;
    public int OriginX, OriginZ;
    public int Width, Depth;
    /// <summary>Tile characters indexed [z, x] with z = 0 the near row (the file lists the far row first).</summary>
    public char[,] Tiles = new char[0, 0];
    public int[,] Layers = new int[0, 0];
    /// <summary>Corner heights indexed [z, x], (Depth + 1) × (Width + 1).</summary>
    public float[,] Heights = new float[0, 0];
    public List<Split> Splits = new();
    public List<HeightOverride> HeightOverrides = new();
    /// <summary>Where the terrain sits among the items (hierarchy order).</summary>
    public int TerrainOrder;
    public List<Item> Items = new();
    public List<KeyValuePair<string, string>> Expect = new();
    public int TerrainLine;

    public const char NoCell = '.';

    /// <summary>Bounds on what one file may ask the loader to build, so a damaged or hostile file cannot stall it.</summary>
    public const int MaxGridSide = 256, MaxObjects = 4096;

    public bool HasCell(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && Tiles[z, x] != NoCell;

    public static HoleDocument Parse(string file, string text)
    {
        var t = new HoleText(file, text);
        var doc = new HoleDocument { File = file };
        bool terrain = false, legend = false;
        HoleText.TextLine? tee = null, cup = null;
        int objects = 0;
        while (!t.AtEnd)
        {
            var l = t.Next();
            var kw = l.Tokens[0];
            switch (kw.Text)
            {
                case "hole": doc.Name = t.Args(l, 1, 1, "hole NAME")[0].Text; break;
                case "par": doc.Par = t.Int(t.Args(l, 1, 1, "par N")[0]); break;
                case "palette": doc.Palette = t.Args(l, 1, 1, "palette PATH")[0].Text; break;
                case "layerstep": doc.LayerStep = t.Float(t.Args(l, 1, 1, "layerstep HEIGHT")[0]); break;
                case "legend":
                    t.Args(l, 0, 0, "legend");
                    foreach (var e in t.Block(l))
                    {
                        var a = e.Tokens;
                        if (a.Length != 2 || a[0].Text.Length != 1) throw t.Error(a[0], "expected 'CHARACTER TILE_NAME'");
                        char c = a[0].Text[0];
                        if (c == NoCell) throw t.Error(a[0], $"'{NoCell}' is reserved for 'no cell'");
                        if (doc.Legend.ContainsKey(c)) throw t.Error(a[0], $"legend character '{c}' is defined twice");
                        doc.Legend[c] = a[1].Text;
                        doc.LegendOrder.Add(c);
                        doc.LegendLines[c] = (e.Number, a[1].Column);
                    }
                    legend = true;
                    break;
                case "terrain":
                    if (terrain) throw t.Error(kw, "a hole has one terrain");
                    if (!legend) throw t.Error(kw, "the legend must come before the terrain");
                    doc.TerrainName = t.Args(l, 1, 1, "terrain NAME")[0].Text;
                    doc.TerrainOrder = doc.Items.Count;
                    doc.TerrainLine = l.Number;
                    ParseTerrain(t, l, doc);
                    terrain = true;
                    break;
                case "tee":
                case "cup":
                {
                    if ((kw.Text == "tee" ? tee : cup) != null) throw t.Error(kw, $"a hole has one {kw.Text}");
                    var a = t.Args(l, 2, 8, kw.Text + " X [Y] Z [key=value...]");
                    var item = ParseItem(t, l, kw.Text, kw.Text == "tee" ? "Tee" : "Cup", "", a, 2, 3);
                    doc.Items.Add(item);
                    if (kw.Text == "tee") tee = l; else cup = l;
                    break;
                }
                case "prop":
                case "object":
                {
                    if (++objects > MaxObjects) throw TooManyObjects(t, kw);
                    var a = t.Args(l, 4, 32, kw.Text + " NAME TEMPLATE X [Y] Z [key=value...]");
                    doc.Items.Add(ParseItem(t, l, kw.Text, a[0].Text, a[1].Text, a[2..], 2, 3));
                    break;
                }
                case "oob":
                {
                    if (++objects > MaxObjects) throw TooManyObjects(t, kw);
                    var a = t.Args(l, 5, 5, "oob NAME X Z WIDTH DEPTH");
                    var item = ParseItem(t, l, "oob", a[0].Text, "", a[1..], 4, 4);
                    if (item.Numbers[2] <= 0 || item.Numbers[3] <= 0) throw t.Error(a[3], "an out-of-bounds region needs a positive width and depth");
                    doc.Items.Add(item);
                    break;
                }
                case "expect":
                {
                    var a = t.Args(l, 2, 3, "expect KEY VALUE");
                    doc.Expect.Add(new(a[0].Text, string.Join(' ', a[1..].Select(x => x.Text))));
                    break;
                }
                default:
                    throw t.Error(kw, $"unknown line '{kw.Text}'");
            }
        }
        if (string.IsNullOrEmpty(doc.Name)) throw t.Error(1, 1, "the file has no 'hole NAME' line");
        if (string.IsNullOrEmpty(doc.Palette)) throw t.Error(1, 1, "the hole has no 'palette' line");
        if (!terrain) throw t.Error(t.LastLine, 1, "the hole has no terrain");
        if (tee == null) throw t.Error(t.LastLine, 1, "the hole has no tee");
        if (cup == null) throw t.Error(t.LastLine, 1, "the hole has no cup");
        return doc;
    }

    /// <summary>
    /// Counts a height row's values, repeats ("10000*1") included, before any is expanded: a row of many repeats
    /// would otherwise fill memory before its length is checked. Unreadable counts are left to the row's parser.
    /// </summary>
    private static void CheckRepeats(HoleText t, HoleText.TextLine row, int needed)
    {
        long count = 0;
        foreach (var tok in row.Tokens)
        {
            int star = tok.Text.IndexOf('*');
            count += star > 0 && int.TryParse(tok.Text.AsSpan(0, star), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 1;
            if (count > needed) throw t.Error(tok, $"this height row has more than the {needed} values a {needed - 1}-cell row needs");
        }
    }

    private static HoleFormatException TooManyObjects(HoleText t, HoleText.Token kw) =>
        t.Error(kw, $"a hole holds at most {MaxObjects.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)} props, objects and out-of-bounds regions");

    private static Item ParseItem(HoleText t, HoleText.TextLine l, string kind, string name, string template, HoleText.Token[] a, int minNums, int maxNums)
    {
        var item = new Item { Kind = kind, Name = name, Template = template, Line = l.Number };
        var nums = new List<float>();
        foreach (var tok in a)
        {
            int eq = tok.Text.IndexOf('=');
            if (eq > 0) item.Fields.Add(new(tok.Text[..eq], tok.Text[(eq + 1)..]));
            else if (item.Fields.Count > 0) throw t.Error(tok, "positions come before the key=value fields");
            else if (nums.Count == maxNums) throw t.Error(tok, $"too many numbers for '{kind}'");
            else nums.Add(t.Float(tok));
        }
        if (nums.Count < minNums)
        {
            var last = l.Tokens[^1];
            throw t.Error(l.Number, last.Column + last.Text.Length + 1, $"'{kind}' needs {minNums} numbers");
        }
        item.Numbers = nums.ToArray();
        return item;
    }

    private static void ParseTerrain(HoleText t, HoleText.TextLine opener, HoleDocument doc)
    {
        List<HoleText.TextLine>? tiles = null, layers = null, heights = null;
        HoleText.TextLine? tilesAt = null, layersAt = null, heightsAt = null;
        var splits = new List<HoleText.TextLine>();
        var cellHeights = new List<HoleText.TextLine>();
        while (true)
        {
            if (t.AtEnd) throw t.Error(opener.Number, opener.Tokens[0].Column, "'terrain' block has no 'end'");
            var l = t.Next();
            var kw = l.Tokens[0];
            if (kw.Text == "end" && l.Tokens.Length == 1) break;
            switch (kw.Text)
            {
                case "position":
                {
                    var a = t.Args(l, 3, 3, "position X Y Z");
                    doc.TerrainPosition = new Vector3(t.Float(a[0]), t.Float(a[1]), t.Float(a[2]));
                    break;
                }
                case "origin":
                {
                    var a = t.Args(l, 2, 2, "origin X Z");
                    doc.OriginX = t.Int(a[0]);
                    doc.OriginZ = t.Int(a[1]);
                    break;
                }
                case "tiles": t.Args(l, 0, 0, "tiles"); tilesAt = l; tiles = t.Block(l); break;
                case "layers": t.Args(l, 0, 0, "layers"); layersAt = l; layers = t.Block(l); break;
                case "heights": t.Args(l, 0, 0, "heights"); heightsAt = l; heights = t.Block(l); break;
                case "split": splits.Add(l); break;
                case "cell":
                case "half": cellHeights.Add(l); break;
                default: throw t.Error(kw, $"unknown terrain line '{kw.Text}'");
            }
        }
        if (tiles == null || tiles.Count == 0) throw t.Error(opener.Number, opener.Tokens[0].Column, "the terrain has no tiles");
        int w = tiles[0].Tokens[0].Text.Length, d = tiles.Count;
        if (w > MaxGridSide) throw t.Error(tiles[0].Tokens[0].Line, tiles[0].Tokens[0].Column + MaxGridSide, $"a grid is at most {MaxGridSide} cells wide; this row has {w}");
        if (d > MaxGridSide) throw t.Error(tiles[MaxGridSide].Tokens[0], $"a grid is at most {MaxGridSide} rows deep; this one has {d}");
        if (heights != null) foreach (var row in heights) CheckRepeats(t, row, w + 1);
        doc.Width = w;
        doc.Depth = d;
        doc.Tiles = new char[d, w];
        for (int row = 0; row < d; row++)
        {
            var l = tiles[row];
            if (l.Tokens.Length != 1) throw t.Error(l.Tokens[1], "a tile row is one word without spaces");
            var s = l.Tokens[0];
            if (s.Text.Length != w) throw t.Error(s, $"this row has {s.Text.Length} cells, the first row has {w}");
            for (int x = 0; x < w; x++)
            {
                char c = s.Text[x];
                if (c != NoCell && !doc.Legend.ContainsKey(c)) throw t.Error(s.Line, s.Column + x, $"unknown palette character '{c}'");
                doc.Tiles[d - 1 - row, x] = c;
            }
        }
        // A terrain without cells would generate a noise grid when it wakes; a hole never wants that.
        bool anyCell = false;
        foreach (var c in doc.Tiles) anyCell |= c != NoCell;
        if (!anyCell) throw t.Error(tilesAt!.Value.Number, tilesAt.Value.Tokens[0].Column, "the terrain has no cells");
        doc.Layers = new int[d, w];
        if (layers != null)
        {
            if (layers.Count != d) throw t.Error(layersAt!.Value.Number, 1, $"'layers' has {layers.Count} rows, the tiles have {d}");
            for (int row = 0; row < d; row++)
            {
                var s = layers[row].Tokens[0];
                if (layers[row].Tokens.Length != 1 || s.Text.Length != w) throw t.Error(s, $"a layer row has {w} digits");
                for (int x = 0; x < w; x++)
                {
                    char c = s.Text[x];
                    if (c < '0' || c > '9') throw t.Error(s.Line, s.Column + x, $"'{c}' is not a layer digit");
                    doc.Layers[d - 1 - row, x] = c - '0';
                }
            }
        }
        doc.Heights = new float[d + 1, w + 1];
        if (heights != null)
        {
            if (heights.Count != d + 1) throw t.Error(heightsAt!.Value.Number, 1, $"'heights' has {heights.Count} rows, a {w} × {d} grid needs {d + 1}");
            for (int row = 0; row <= d; row++)
            {
                var vals = new List<float>();
                t.Values(heights[row].Tokens, vals);
                if (vals.Count != w + 1) throw t.Error(heights[row].Tokens[0], $"this height row has {vals.Count} values, a {w}-cell row needs {w + 1}");
                for (int x = 0; x <= w; x++) doc.Heights[d - row, x] = vals[x];
            }
        }
        foreach (var l in splits)
        {
            var a = l.Tokens[1..];
            if (a.Length < 3) throw t.Error(l.Number, l.Tokens[^1].Column + l.Tokens[^1].Text.Length + 1, "expected 'split X Z CORNER HALF_CHARACTER'");
            int x = t.Int(a[0]) - doc.OriginX, z = t.Int(a[1]) - doc.OriginZ;
            int corner = t.Int(a[2]);
            if (!doc.HasCell(x, z)) throw t.Error(a[0], $"split cell ({a[0].Text}, {a[1].Text}) is not a cell of the grid");
            if (corner < 0 || corner > 3) throw t.Error(a[2], "the kept corner is 0, 1, 2 or 3");
            if (a.Length < 4)
            {
                var last = a[^1];
                throw t.Error(l.Number, last.Column + last.Text.Length + 1, $"split cell ({a[0].Text}, {a[1].Text}) has no second half");
            }
            if (a.Length > 4) throw t.Error(a[4], "expected 'split X Z CORNER HALF_CHARACTER'");
            if (a[3].Text.Length != 1 || !doc.Legend.ContainsKey(a[3].Text[0])) throw t.Error(a[3], $"unknown palette character '{a[3].Text}'");
            if (doc.Splits.Any(s => s.X == x && s.Z == z)) throw t.Error(a[0], $"cell ({a[0].Text}, {a[1].Text}) is split twice");
            doc.Splits.Add(new Split(x, z, corner, a[3].Text[0]));
        }
        HoleCellHeights.Parse(t, cellHeights, doc);
    }

    /// <summary>Height of corner (cx, cz) of the lattice for a cell on the given layer.</summary>
    public float CornerHeight(int cx, int cz, int layer) => Heights[cz, cx] + layer * LayerStep;

    /// <summary>The 16 surface heights of a whole cell: its four corner heights spread bilinearly over the template.</summary>
    public float[] CellHeights(int x, int z)
    {
        int layer = Layers[z, x];
        float h0 = CornerHeight(x, z, layer), h1 = CornerHeight(x + 1, z, layer), h2 = CornerHeight(x + 1, z + 1, layer), h3 = CornerHeight(x, z + 1, layer);
        var r = new float[16];
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++)
            {
                float u = Terrain.UVX[col], v = Terrain.UVX[row];
                float near = h0 + (h1 - h0) * u, far = h3 + (h2 - h3) * u;
                r[row * 4 + col] = near + (far - near) * v;
            }
        return r;
    }

    /// <summary>Ground height at a local terrain point (x, z), from the cell under it; 0 outside the grid.</summary>
    public float GroundHeight(float x, float z) => GroundHeight(x, z, HoleCellHeights.WholeCells(this));

    /// <summary>The same, with the whole cells' own heights looked up once for many objects.</summary>
    internal float GroundHeight(float x, float z, Dictionary<(int X, int Z), float[]> ownHeights)
    {
        int cx = (int)MathF.Floor(x) - OriginX, cz = (int)MathF.Floor(z) - OriginZ;
        if (cx < 0 || cz < 0 || cx >= Width || cz >= Depth) return 0;
        float u = x - MathF.Floor(x), v = z - MathF.Floor(z);
        // A whole cell with its own heights: the object stands on them, not on the corners.
        if (ownHeights.TryGetValue((cx, cz), out var own)) return HoleCellHeights.Surface(own, u, v);
        int layer = Layers[cz, cx];
        float h0 = CornerHeight(cx, cz, layer), h1 = CornerHeight(cx + 1, cz, layer), h2 = CornerHeight(cx + 1, cz + 1, layer), h3 = CornerHeight(cx, cz + 1, layer);
        float near = h0 + (h1 - h0) * u, far = h3 + (h2 - h3) * u;
        return near + (far - near) * v;
    }

    public string Write()
    {
        var sb = new StringBuilder();
        sb.Append("hole ").Append(Name).Append('\n');
        if (Par > 0) sb.Append("par ").Append(Par).Append('\n');
        sb.Append("palette ").Append(Palette).Append('\n');
        sb.Append("layerstep ").Append(HoleText.Exact(LayerStep)).Append('\n');
        sb.Append("legend\n");
        foreach (var c in LegendOrder) sb.Append("  ").Append(c).Append(' ').Append(Legend[c]).Append('\n');
        sb.Append("end\n");
        for (int i = 0; i <= Items.Count; i++)
        {
            if (i == TerrainOrder) WriteTerrain(sb);
            if (i < Items.Count) WriteItem(sb, Items[i]);
        }
        foreach (var e in Expect) sb.Append("expect ").Append(e.Key).Append(' ').Append(e.Value).Append('\n');
        return sb.ToString();
    }

    private void WriteTerrain(StringBuilder sb)
    {
        sb.Append("terrain ").Append(TerrainName).Append('\n');
        if (TerrainPosition != Vector3.Zero)
            sb.Append("  position ").Append(HoleText.Exact(TerrainPosition.X)).Append(' ').Append(HoleText.Exact(TerrainPosition.Y)).Append(' ').Append(HoleText.Exact(TerrainPosition.Z)).Append('\n');
        if (OriginX != 0 || OriginZ != 0) sb.Append("  origin ").Append(OriginX).Append(' ').Append(OriginZ).Append('\n');
        sb.Append("  tiles\n");
        for (int z = Depth - 1; z >= 0; z--)
        {
            sb.Append("    ");
            for (int x = 0; x < Width; x++) sb.Append(Tiles[z, x]);
            sb.Append('\n');
        }
        sb.Append("  end\n");
        bool anyLayer = false;
        foreach (var v in Layers) anyLayer |= v != 0;
        if (anyLayer)
        {
            sb.Append("  layers\n");
            for (int z = Depth - 1; z >= 0; z--)
            {
                sb.Append("    ");
                for (int x = 0; x < Width; x++) sb.Append((char)('0' + Layers[z, x]));
                sb.Append('\n');
            }
            sb.Append("  end\n");
        }
        sb.Append("  heights\n");
        for (int z = Depth; z >= 0; z--)
        {
            sb.Append("   ");
            var row = new float[Width + 1];
            for (int x = 0; x <= Width; x++) row[x] = Heights[z, x];
            HoleText.AppendRuns(sb, row);
            sb.Append('\n');
        }
        sb.Append("  end\n");
        foreach (var s in Splits.OrderBy(s => s.Z).ThenBy(s => s.X))
            sb.Append("  split ").Append(s.X + OriginX).Append(' ').Append(s.Z + OriginZ).Append(' ').Append(s.Corner).Append(' ').Append(s.Half).Append('\n');
        HoleCellHeights.Write(sb, this);
        sb.Append("end\n");
    }

    private static void WriteItem(StringBuilder sb, Item it)
    {
        sb.Append(it.Kind);
        if (it.Kind is "prop" or "object" or "oob") sb.Append(' ').Append(it.Name);
        if (it.Kind is "prop" or "object") sb.Append(' ').Append(it.Template);
        foreach (var n in it.Numbers) sb.Append(' ').Append(HoleText.Num(n));
        foreach (var f in it.Fields) sb.Append(' ').Append(f.Key).Append('=').Append(f.Value);
        sb.Append('\n');
    }

    /// <summary>
    /// Takes the grid, layers, heights and splits from a terrain (after authoring operations): the shared corner heights
    /// once, and a cell's own 16 heights wherever the corners do not give them, so the file rebuilds the same terrain.
    /// </summary>
    public void CaptureFrom(Terrain terrain)
    {
        var cfg = terrain.TerrainConfig ?? throw new InvalidOperationException("The terrain has no palette.");
        var blocks = terrain.GetBlocks();
        var cells = blocks.Where(b => !b.IsSplitChild).ToArray();
        HeightOverrides.Clear();
        if (cells.Length == 0) { Width = Depth = 0; Tiles = new char[0, 0]; Layers = new int[0, 0]; Heights = new float[1, 1]; Splits.Clear(); return; }
        int minX = cells.Min(b => b.BlockX), maxX = cells.Max(b => b.BlockX), minZ = cells.Min(b => b.BlockZ), maxZ = cells.Max(b => b.BlockZ);
        var oldHeights = Heights;
        int oldOriginX = OriginX, oldOriginZ = OriginZ;
        OriginX = minX; OriginZ = minZ;
        Width = maxX - minX + 1; Depth = maxZ - minZ + 1;
        Tiles = new char[Depth, Width];
        Layers = new int[Depth, Width];
        Heights = new float[Depth + 1, Width + 1];
        for (int z = 0; z < Depth; z++) for (int x = 0; x < Width; x++) Tiles[z, x] = NoCell;
        Splits.Clear();
        foreach (var b in cells)
        {
            int x = b.BlockX - minX, z = b.BlockZ - minZ;
            Tiles[z, x] = CharFor(cfg, b.TileIndex);
            Layers[z, x] = Math.Clamp(b.HeightLayer, 0, 9);
            if (b.IsSplit) Splits.Add(new Split(x, z, b.SplitUpperCorner, CharFor(cfg, b.OtherSplitBlock!.TileIndex)));
        }
        HoleCellHeights.Capture(this, blocks, oldHeights, oldOriginX, oldOriginZ);
    }

    private char CharFor(TerrainConfig cfg, int tileIndex)
    {
        string name = tileIndex >= 0 && tileIndex < cfg.TerrainTiles.Count ? cfg.TerrainTiles[tileIndex].Name : "";
        foreach (var c in LegendOrder)
            if (Legend[c] == name) return c;
        // A tile the legend lacks gets the first free letter.
        foreach (var c in "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789")
            if (!Legend.ContainsKey(c))
            {
                Legend[c] = name;
                LegendOrder.Add(c);
                return c;
            }
        throw new InvalidOperationException("The legend has no free characters left.");
    }
}
