using System.Globalization;
using System.Numerics;
using System.Text;
using Golf;

namespace GolfTools;

/// <summary>
/// Turns a hole design into a hole file and the hole's own intro flight. Tiles: rough by default inside a ring of
/// out-of-bounds cells, fairway strips, a tee box, the green round the cup, then the patches in file order. Ground:
/// a base height rising along z, smooth noise and hills; the green and the tee box are levelled, water and
/// bunkers are sunk below their banks. Objects: the scene controller, the sun, the shot camera at the tee, the intro
/// flight at the cup, the design's own object lines, the props, scenery made of many copies (one converter object
/// per line) and the out-of-bounds volumes round the grid.
/// </summary>
internal static class HoleDesigner
{
    public static string DesignFile(string name) => Path.Combine(Repo.Content, "designs", name + ".design");

    public static string FlightFile(string name) => Path.Combine(Repo.Content, "templates", $"IntroFlight_{name}.tpl.json");

    public static HoleDocument Build(HoleDesign d)
    {
        var doc = new HoleDocument
        {
            Name = d.Name, Palette = d.Palette, File = d.Name + HoleSceneSource.Extension,
            Width = d.Width, Depth = d.Depth, LayerStep = 0.5f,
        };
        foreach (var (c, n) in new[] { ('F', "Fairway"), ('G', "Green"), ('R', "Rough"), ('S', "Sand"), ('K', "Rock"), ('D', "Dirt"), ('W', "Water"), ('O', "OutOfBounds"), ('T', "Tee") })
        {
            doc.Legend[c] = n;
            doc.LegendOrder.Add(c);
        }
        doc.Tiles = Tiles(d);
        doc.Layers = new int[d.Depth, d.Width];
        foreach (var t in d.Terraces)
            for (int z = Math.Max(0, t.Z); z < Math.Min(d.Depth, t.Z + t.D); z++)
                for (int x = Math.Max(0, t.X); x < Math.Min(d.Width, t.X + t.W); x++)
                    doc.Layers[z, x] = t.Layer;
        doc.Heights = Heights(d, doc.Tiles);
        // Keep only the palette letters the grid uses, so the legend stays short.
        var used = new HashSet<char>();
        foreach (var c in doc.Tiles) used.Add(c);
        doc.LegendOrder.RemoveAll(c => !used.Contains(c));
        foreach (var c in doc.Legend.Keys.Where(c => !used.Contains(c)).ToList()) doc.Legend.Remove(c);

        var items = doc.Items;
        void Obj(string name, string template, params string[] rest) =>
            items.Add(Item("object", name, template, rest));
        Obj("GameScene", "templates/GameScene", "0", "0", "0");
        Obj("Sun", "templates/Sun", new[] { "0", "12", "0", $"yaw={N(d.SunYaw)}", $"pitch={N(d.SunPitch)}" }.Concat(d.SunFields).ToArray());
        Obj("PlayerCamera", "templates/PlayerCamera", N(d.Tee.X), "1.5", N(d.Tee.Y));
        Obj("IntroFlight", $"templates/IntroFlight_{d.Name}", N(d.Cup.X), "1.5", N(d.Cup.Y));
        doc.TerrainOrder = items.Count;
        foreach (var line in d.Objects)
        {
            var a = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            items.Add(Item("object", a[1], a[2], a[3..]));
        }
        items.Add(new HoleDocument.Item { Kind = "tee", Name = "Tee", Numbers = new[] { d.Tee.X, d.Tee.Y } });
        var cupItem = new HoleDocument.Item { Kind = "cup", Name = "Cup", Numbers = new[] { d.Cup.X, d.Cup.Y } };
        foreach (var f in d.CupFields)
            if (f.IndexOf('=') is > 0 and var eq) cupItem.Fields.Add(new(f[..eq], f[(eq + 1)..]));
        items.Add(cupItem);
        int trees = 0, bushes = 0;
        foreach (var (kind, at, yaw) in d.Props)
        {
            string name = kind == "tree" ? $"Tree_{++trees}" : $"Bush_{++bushes}";
            var it = Item("prop", name, kind == "tree" ? "templates/Tree" : "templates/Bush", N(at.X), N(at.Y));
            if (yaw != 0f) it.Fields.Add(new("yaw", N(yaw)));
            items.Add(it);
        }
        int scenery = 0;
        foreach (var s in d.Scenery) items.Add(Scenery(doc, s, ++scenery, d.Seed));
        int w = d.Width, dp = d.Depth;
        items.Add(Oob("OOB_Left", -4, -4, 5, dp + 8));
        items.Add(Oob("OOB_Right", w - 1, -4, 5, dp + 8));
        items.Add(Oob("OOB_Behind", -4, dp - 1, w + 8, 5));
        items.Add(Oob("OOB_Front", -4, -5, w + 8, 5));
        return doc;
    }

    private static HoleDocument.Item Oob(string name, float x, float z, float w, float d) =>
        new() { Kind = "oob", Name = name, Numbers = new[] { x, z, w, d } };

    private static HoleDocument.Item Item(string kind, string name, string template, params string[] rest)
    {
        var it = new HoleDocument.Item { Kind = kind, Name = name, Template = template };
        var nums = new List<float>();
        foreach (var r in rest)
        {
            int eq = r.IndexOf('=');
            if (eq > 0) it.Fields.Add(new(r[..eq], r[(eq + 1)..]));
            else nums.Add(float.Parse(r, CultureInfo.InvariantCulture));
        }
        it.Numbers = nums.ToArray();
        return it;
    }

    public static string N(float v) => MathF.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);

    private static char[,] Tiles(HoleDesign d)
    {
        var t = new char[d.Depth, d.Width];
        for (int z = 0; z < d.Depth; z++)
            for (int x = 0; x < d.Width; x++)
            {
                var c = new Vector2(x + 0.5f, z + 0.5f);
                char tile = 'R';
                foreach (var (width, pts) in d.Fairways)
                    if (DistanceToPolyline(c, pts) <= width / 2f) tile = 'F';
                if (MathF.Abs(c.X - d.Tee.X) < 2f && MathF.Abs(c.Y - d.Tee.Y) < 1.5f) tile = 'T';
                if (Vector2.Distance(c, d.Cup) <= d.GreenRadius) tile = 'G';
                foreach (var s in d.Shapes)
                    if (Inside(s, c)) tile = s.Tile;
                if (x == 0 || z == 0 || x == d.Width - 1 || z == d.Depth - 1) tile = 'O';
                t[z, x] = tile;
            }
        return t;
    }

    private static bool Inside(HoleDesign.Shape s, Vector2 c) => s.Kind == "circle"
        ? Vector2.Distance(c, new Vector2(s.N[0], s.N[1])) <= s.N[2]
        : c.X >= s.N[0] && c.X < s.N[0] + s.N[2] && c.Y >= s.N[1] && c.Y < s.N[1] + s.N[3];

    public static float DistanceToPolyline(Vector2 p, List<Vector2> pts)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var a = pts[i]; var ab = pts[i + 1] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    private static float Ground(HoleDesign d, float x, float z)
    {
        float h = d.Base + d.Rise * z;
        h += d.Noise * (PerlinNoise.GetNoise(x * d.NoiseScale + d.Seed * 17.3, z * d.NoiseScale, d.Seed * 3.1) - 0.5f) * 2f;
        foreach (var (hx, hz, r, hh) in d.Hills)
        {
            float dist = Vector2.Distance(new Vector2(x, z), new Vector2(hx, hz));
            if (dist < r) h += hh * 0.5f * (1f + MathF.Cos(MathF.PI * dist / r));
        }
        // A raised plateau whose edges ramp up over two units, so a ball can roll up and down it.
        foreach (var (rx, rz, rw, rd, rh) in d.Rises)
        {
            float ox = MathF.Max(MathF.Max(rx - x, x - (rx + rw)), 0f), oz = MathF.Max(MathF.Max(rz - z, z - (rz + rd)), 0f);
            float t = Math.Clamp(1f - MathF.Sqrt(ox * ox + oz * oz) / 2f, 0f, 1f);
            h += rh * t * t * (3f - 2f * t);
        }
        return h;
    }

    private static float[,] Heights(HoleDesign d, char[,] tiles)
    {
        var h = new float[d.Depth + 1, d.Width + 1];
        float greenH = Ground(d, d.Cup.X, d.Cup.Y), teeH = Ground(d, d.Tee.X, d.Tee.Y);
        for (int z = 0; z <= d.Depth; z++)
            for (int x = 0; x <= d.Width; x++)
            {
                float g = Ground(d, x, z);
                // The cells round this corner decide how it is shaped.
                int n = 0, green = 0, tee = 0, water = 0, sand = 0;
                for (int dz = -1; dz <= 0; dz++)
                    for (int dx = -1; dx <= 0; dx++)
                    {
                        int cx = x + dx, cz = z + dz;
                        if (cx < 0 || cz < 0 || cx >= d.Width || cz >= d.Depth) continue;
                        n++;
                        switch (tiles[cz, cx]) { case 'G': green++; break; case 'T': tee++; break; case 'W': water++; break; case 'S': sand++; break; }
                    }
                // A green is nearly level (a gentle tilt towards the tee), a tee box level.
                if (green > 0) g = greenH + (g - greenH) * (green == n ? 0.12f : 0.5f);
                if (tee > 0) g = tee == n ? teeH : (g + teeH) * 0.5f;
                if (water > 0) g -= water == n ? 0.45f : 0.2f;
                if (sand > 0) g -= sand == n ? 0.15f : 0.05f;
                // A slight dip round the cup, as on a real green, so a ball that runs over the cup's edge slowly
                // is drawn in rather than rolling on.
                float toCup = Vector2.Distance(new Vector2(x, z), d.Cup);
                if (green == n && toCup < 1.5f) g -= d.CupDip * (1f - toCup / 1.5f);
                h[z, x] = MathF.Round(MathF.Max(g, 0.6f), 2);
            }
        return h;
    }

    private static HoleDocument.Item Scenery(HoleDocument doc, string[] a, int index, int seed)
    {
        float F(int i) => float.Parse(a[i], CultureInfo.InvariantCulture);
        var rng = new Random(seed * 1000 + index);
        var sb = new StringBuilder("[");
        void Sep() { if (sb.Length > 1) sb.Append(','); }
        string kind = a[0];
        if (kind is "boulders" or "fence")
        {
            // boulders X0 Z0 X1 Z1 COUNT: scattered in the rectangle; fence X0 Z0 X1 Z1: a post every 1.5 units.
            var p0 = new Vector2(F(1), F(2)); var p1 = new Vector2(F(3), F(4));
            if (kind == "boulders")
            {
                int count = (int)F(5);
                for (int i = 0; i < count; i++)
                {
                    var p = new Vector2(p0.X + (float)rng.NextDouble() * (p1.X - p0.X), p0.Y + (float)rng.NextDouble() * (p1.Y - p0.Y));
                    Sep();
                    sb.Append(ItemJson(new Vector3(p.X, doc.GroundHeight(p.X, p.Y) - 0.1f, p.Y), rng.Next(360), 0.5f + (float)rng.NextDouble() * 0.9f));
                }
            }
            else
            {
                var dir = p1 - p0;
                int posts = Math.Max(1, (int)MathF.Round(dir.Length() / 1.5f));
                float yaw = MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;
                for (int i = 0; i < posts; i++)
                {
                    var p = p0 + dir * (i / (float)posts);
                    Sep();
                    sb.Append(ItemJson(new Vector3(p.X, doc.GroundHeight(p.X, p.Y), p.Y), yaw, dir.Length() / posts / 1.5f));
                }
            }
            sb.Append(']');
            string template = kind == "boulders" ? "templates/BoulderScatter" : "templates/FenceLine";
            return Item("object", $"{(kind == "boulders" ? "Boulders" : "Fence")}_{index}", template, "0", "0", "0", $"Items={sb}");
        }
        // tower X Z HEIGHT: one column of stones, each a little smaller and turned; wall X0 Z0 X1 Z1 HEIGHT: columns
        // one unit apart.
        var cols = new List<Vector2>();
        int height;
        if (kind == "tower") { cols.Add(new Vector2(F(1), F(2))); height = (int)F(3); }
        else
        {
            var p0 = new Vector2(F(1), F(2)); var p1 = new Vector2(F(3), F(4));
            int n = Math.Max(1, (int)MathF.Round(Vector2.Distance(p0, p1)));
            for (int i = 0; i <= n; i++) cols.Add(Vector2.Lerp(p0, p1, i / (float)n));
            height = (int)F(5);
        }
        foreach (var c in cols)
        {
            Sep();
            float y = doc.GroundHeight(c.X, c.Y) - 0.2f, s = kind == "tower" ? 1.2f : 0.9f;
            var sb2 = new StringBuilder();
            for (int i = 0; i < height; i++)
            {
                if (i > 0) sb2.Append(',');
                sb2.Append('[').Append(N(y)).Append(',').Append(rng.Next(kind == "tower" ? 40 : 8)).Append(',').Append(N(s)).Append(']');
                y += s;
                if (kind == "tower") s *= 0.9f;
            }
            sb.Append("{\"XZPos\":[").Append(N(c.X)).Append(',').Append(N(c.Y)).Append("],\"YYawScale\":[").Append(sb2).Append("]}");
        }
        sb.Append(']');
        return Item("object", $"{(kind == "tower" ? "Tower" : "Wall")}_{index}", "templates/StoneStack", "0", "0", "0", $"Groups={sb}");
    }

    private static string ItemJson(Vector3 p, float yaw, float s) =>
        $"{{\"Pos\":[{N(p.X)},{N(p.Y)},{N(p.Z)}],\"Rot\":[0,{N(yaw)},0],\"Scale\":{N(s)}}}";

    /// <summary>
    /// The hole's intro flight, placed at the cup: in front of the green looking at it, high over the middle of the
    /// hole, then down behind the tee along the first aim (the last node's direction from the ball becomes the
    /// resting view).
    /// </summary>
    public static string Flight(HoleDesign d)
    {
        var cup = d.Cup;
        var inDir = Vector2.Normalize(cup - d.Approach);
        var outDir = Vector2.Normalize(d.FirstAim - d.Tee);
        var mid = (d.Tee + cup) * 0.5f;
        float length = Vector2.Distance(d.Tee, cup);
        float seconds = d.FlightSeconds > 0 ? d.FlightSeconds : MathF.Round(3f + length / 25f, 1);
        float Yaw(Vector2 v) => MathF.Round(MathF.Atan2(v.X, v.Y) * 180f / MathF.PI, 1);
        string Node(int i, Vector2 at, float up, float pitch, float yaw) =>
            $"        {{ \"name\": \"Node{i}\", \"position\": [{N(at.X - cup.X)}, {N(up)}, {N(at.Y - cup.Y)}], \"rotation\": [{N(pitch)}, {N(yaw)}, 0] }}";
        var n0 = cup - inDir * 9f;
        var n2 = d.Tee - outDir * 14f;
        return $$"""
// {{d.Name}}'s intro flight, placed at the cup, written by the hole designer from its design: in front of the green,
// over the middle of the hole, then behind the tee along the first aim.
{
  "name": "IntroFlight",
  "components": [
    { "type": "CameraTarget" },
    { "type": "PathFollower", "fields": { "Path": { "$id": 2 }, "Duration": {{N(seconds)}}, "AllowLookAtFinalNode": true } }
  ],
  "children": [
    { "name": "Path", "id": 2,
      "children": [
{{Node(0, n0, 7f, 32f, Yaw(inDir))}},
{{Node(1, mid, 18f, 45f, Yaw(cup - d.Tee))}},
{{Node(2, n2, 10f, 35f, Yaw(outDir))}} ] }
  ]
}

""";
    }
}
