/*
 * Holds a hole's design as plain data and reads it from the design file's text. Parse strips
 * comments, splits each line into words and passes them to Read, which fills the fields by the
 * line's first word; the required lines are checked once the whole text is read. HoleDesigner then
 * turns the fields into tiles, heights and objects. Most lists keep file order, which matters:
 * where patches or terraces overlap, the later one wins.
 */
using System.Globalization;
using System.Numerics;

namespace GolfTools;

/// <summary>
/// A hole described by its shape: the grid size, the ground's lie, the tee and cup, fairway strips along
/// polylines, the green, hazards as circles and rectangles, raised terraces, and the objects standing on it. The
/// design file (`content/designs/NAME.design`) is a list of such lines; `HoleDesigner` turns it into a hole file.
/// </summary>
internal sealed class HoleDesign
{
    /// <summary>
    /// N holds X Z R for a circle and X Z W D for a rectangle; Tile is the legend letter to paint.
    /// </summary>
    public sealed record Shape(string Kind, char Tile, float[] N);

    public string Name = "";
    public string Palette = "palettes/Course1";
    public List<string> Comment = new();
    public int Width, Depth;
    public int Seed = 1;
    /// <summary>
    /// Rise is height gained per unit of z, so Base 1 and Rise 0.02 give 1.8 at z = 40 before noise
    /// and hills.
    /// </summary>
    public float Base = 1f, Rise, Noise = 0.4f, NoiseScale = 0.13f;
    /// <summary>
    /// These are ground positions: the vector's Y is the world's z.
    /// </summary>
    public Vector2 Tee, Cup;
    public float GreenRadius = 3f;
    public float CupDip = 0.08f;
    public float SunYaw = 35f, SunPitch = 50f;
    public string[] CupFields = Array.Empty<string>();
    public string[] SunFields = Array.Empty<string>();
    /// <summary>
    /// Zero means not given; HoleDesigner.Flight then derives the time from the distance between
    /// tee and cup, for example 3 + 50 / 25 = 5 seconds.
    /// </summary>
    public float FlightSeconds;
    public List<(float Width, List<Vector2> Points)> Fairways = new();
    public List<Shape> Shapes = new();
    /// <summary>
    /// H is the height added at the centre; it falls off smoothly to nothing at distance R.
    /// </summary>
    public List<(float X, float Z, float R, float H)> Hills = new();
    public List<(int X, int Z, int W, int D, int Layer)> Terraces = new();
    /// <summary>
    /// The full H applies inside the rectangle and ramps down over two units outside it.
    /// </summary>
    public List<(float X, float Z, float W, float D, float H)> Rises = new();
    public List<(string Kind, Vector2 At, float Yaw)> Props = new();
    public List<string> Objects = new();
    public List<string[]> Scenery = new();

    /// <summary>The first aim of the hole: from the tee towards the first fairway point past it (or the cup).</summary>
    public Vector2 FirstAim
    {
        get
        {
            // Takes the first point in file order, not the nearest. Points within 4 units of the
            // tee are skipped because Flight normalizes the direction to this point, and one on
            // the tee itself would give no direction.
            foreach (var f in Fairways)
                foreach (var p in f.Points)
                    if (Vector2.Distance(p, Tee) > 4f) return p;
            return Cup;
        }
    }

    /// <summary>The way in to the green: from the last fairway point short of the cup.</summary>
    public Vector2 Approach
    {
        get
        {
            // The last point in file order more than 4 units from the cup wins, so the strip
            // leading to the green belongs last. The tee stands in when no point qualifies.
            Vector2 best = Tee;
            foreach (var f in Fairways)
                foreach (var p in f.Points)
                    if (Vector2.Distance(p, Cup) > 4f) best = p;
            return best;
        }
    }

    public static HoleDesign Parse(string file, string text)
    {
        var d = new HoleDesign();
        int lineNo = 0;
        bool body = false;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            string line = raw.TrimEnd('\r');
            // Only '#' lines above the first real line are kept; DesignTool copies them to the top
            // of the hole file.
            if (!body && line.StartsWith('#')) { d.Comment.Add(line); continue; }
            int hash = line.IndexOf('#');
            // A '#' in an object line is left alone, as it may be part of a value; elsewhere it
            // starts a comment.
            if (hash >= 0 && !line.TrimStart().StartsWith("object ", StringComparison.Ordinal)) line = line[..hash];
            var a = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (a.Length == 0) continue;
            body = true;
            // A missing word surfaces as an index error and a bad number as a format error; both
            // are rethrown with file and line number.
            try { d.Read(a, line.Trim()); }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentException)
            {
                throw new ArgumentException($"{file}:{lineNo}: {e.Message} in '{line.Trim()}'");
            }
        }
        // Checked after the loop, so these lines may come in any order.
        if (d.Name.Length == 0) throw new ArgumentException($"{file}: no 'hole' line");
        if (d.Width < 6 || d.Depth < 6) throw new ArgumentException($"{file}: no 'size' line of at least 6 x 6");
        if (d.Fairways.Count == 0) throw new ArgumentException($"{file}: no 'fairway' line");
        return d;
    }

    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static float[] Nums(string[] a, int from) => a.Skip(from).Select(F).ToArray();

    private void Read(string[] a, string line)
    {
        switch (a[0])
        {
            case "hole": Name = a[1]; break;
            case "palette": Palette = a[1]; break;
            // Fractions are cut off, not rounded: 20.9 gives 20.
            case "size": Width = (int)F(a[1]); Depth = (int)F(a[2]); break;
            case "seed": Seed = (int)F(a[1]); break;
            case "ground":
                Base = F(a[1]); Rise = F(a[2]); Noise = F(a[3]);
                if (a.Length > 4) NoiseScale = F(a[4]);
                break;
            case "tee": Tee = new Vector2(F(a[1]), F(a[2])); break;
            case "cup": Cup = new Vector2(F(a[1]), F(a[2])); CupFields = a[3..]; break;
            case "green": GreenRadius = F(a[1]); if (a.Length > 2) CupDip = F(a[2]); break;
            case "sun": SunYaw = F(a[1]); SunPitch = F(a[2]); SunFields = a[3..]; break;
            case "flight": FlightSeconds = F(a[1]); break;
            case "fairway":
            {
                var n = Nums(a, 1);
                // A width plus x, z pairs is always an odd count: "fairway 6 10 3 10 40" is 6
                // wide, from (10, 3) to (10, 40).
                if (n.Length < 5 || n.Length % 2 == 0) throw new FormatException("a fairway is a width and at least two points");
                var pts = new List<Vector2>();
                for (int i = 1; i < n.Length; i += 2) pts.Add(new Vector2(n[i], n[i + 1]));
                Fairways.Add((n[0], pts));
                break;
            }
            case "sand": case "water": case "rock": case "dirt": case "rough": case "fairwaypatch": case "oobpatch": case "greenpatch":
            {
                // The last arm can only be "oobpatch", since the case labels admit no other word.
                char tile = a[0] switch { "sand" => 'S', "water" => 'W', "rock" => 'K', "dirt" => 'D', "rough" => 'R', "fairwaypatch" => 'F', "greenpatch" => 'G', _ => 'O' };
                var n = Nums(a, 1);
                if (n.Length != 3 && n.Length != 4) throw new FormatException("a patch is X Z R (a circle) or X Z W D (a rectangle)");
                Shapes.Add(new Shape(n.Length == 3 ? "circle" : "rect", tile, n));
                break;
            }
            case "hill": { var n = Nums(a, 1); Hills.Add((n[0], n[1], n[2], n[3])); break; }
            case "rise": { var n = Nums(a, 1); Rises.Add((n[0], n[1], n[2], n[3], n[4])); break; }
            case "terrace": { var n = Nums(a, 1); Terraces.Add(((int)n[0], (int)n[1], (int)n[2], (int)n[3], (int)n[4])); break; }
            case "tree": case "bush":
                Props.Add((a[0], new Vector2(F(a[1]), F(a[2])), a.Length > 3 ? F(a[3]) : 0f));
                break;
            case "trees": case "bushes":
            {
                // A row of props from one point to another: KIND X0 Z0 X1 Z1 COUNT
                var n = Nums(a, 1);
                // A count below 1 still places one prop.
                int count = Math.Max(1, (int)n[4]);
                for (int i = 0; i < count; i++)
                {
                    // Both ends are included: 4 props stand at 0, 1/3, 2/3 and 1. A single one
                    // goes in the middle, which also avoids dividing by zero.
                    float t = count == 1 ? 0.5f : i / (float)(count - 1);
                    // The yaw varies by position and seed but is repeatable: seed 1 gives 31, 98,
                    // 165 degrees. Seed is read as it stands here, so a 'seed' line has to come
                    // before the row to affect it.
                    Props.Add((a[0] == "trees" ? "tree" : "bush", Vector2.Lerp(new(n[0], n[1]), new(n[2], n[3]), t), (i * 67 + Seed * 31) % 360));
                }
                break;
            }
            // Kept whole, since HoleDesigner.Build splits it again into name, template and the
            // rest.
            case "object": Objects.Add(line); break;
            // The words are kept with the kind at index 0; HoleDesigner.Scenery parses the
            // numbers.
            case "boulders": case "fence": case "tower": case "wall": Scenery.Add(a); break;
            default: throw new FormatException($"unknown line '{a[0]}'");
        }
    }
}
