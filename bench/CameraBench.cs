/*
 * Run calls Shots once per surface and slope and turns the averaged results into report lines,
 * with the fairway result as the yardstick for sand and rough. Shots boots a new host for each of
 * five seeded runs, registers a scene made by Build, waits until the ball can be hit, then
 * presses, drags and releases the mouse as a player would. Distances are read from the ball's
 * position afterwards, so the order settle, aim, measure, release, roll out must hold.
 */
using System.Numerics;
using Engine;
using Golf;

namespace Bench;

/// <summary>
/// Shot feel, measured through the shot camera's own pointer input on flat test grounds of the authored surfaces:
/// how far a full-power shot carries and runs, how far a full-power putt rolls, how much sand and rough take off,
/// whether a ball left on a slope rolls down; and the camera's own cost per aiming frame.
/// </summary>
public sealed class CameraBench : IBenchmark
{
    public string Name => "Camera";

    public void Run(TextWriter output)
    {
        // Kept for the whole report: its carry divides those of sand and rough, and its aiming
        // cost is what the last line prints.
        var fairway = Shots("Fairway", TerrainTile.ETileType.Grass, 0f);
        output.WriteLine($"full-power shot on fairway: carry {fairway.carry:0.0} units, stops {fairway.total:0.0} (aim: carry about 20)");
        var sand = Shots("Sand", TerrainTile.ETileType.Sand, 0f);
        output.WriteLine($"full-power shot from sand: carry {sand.carry:0.0} = {sand.carry / fairway.carry:0.00} of the fairway's (aim: about 0.5)");
        var rough = Shots("Rough", TerrainTile.ETileType.LongGrass, 0f);
        output.WriteLine($"full-power shot from rough: carry {rough.carry:0.0} = {rough.carry / fairway.carry:0.00} of the fairway's (aim: 0.6 to 0.8)");
        var putt = Shots("Green", TerrainTile.ETileType.CutGrass, 0f);
        output.WriteLine($"full-power putt on a flat green: rolls {putt.total:0.0} units, line shows {putt.preview:0.0} (aim: 5 to 7, most of a green)");
        // Four tapped runs, two angles on each surface. The 8 in the message only parts the two
        // angles: 4 prints "may stop", 12 prints "rolls well down".
        foreach (var (surface, type) in new[] { ("Green", TerrainTile.ETileType.CutGrass), ("Fairway", TerrainTile.ETileType.Grass) })
            foreach (float deg in new[] { 4f, 12f })
            {
                var slope = Shots(surface, type, deg, tap: true);
                output.WriteLine($"ball tapped across a {deg:0}-degree {surface.ToLower()} slope: ends {slope.downhill:0.00} units lower (aim: {(deg < 8 ? "may stop" : "rolls well down, never stuck")})");
            }
        output.WriteLine($"camera step while aiming (input, power, prediction, framing): {fairway.aimMicros:0.0} us, {fairway.aimBytes:0} bytes allocated (aim: under 50 us, no allocation)");
    }

    /// <summary>
    /// Means over the runs of one Shots call. Lengths are horizontal from where the ball lay before
    /// the shot; downhill is vertical and positive when the ball ends lower.
    /// </summary>
    private readonly record struct Result(float carry, float total, float preview, float downhill, double aimMicros, double aimBytes);

    private static Result Shots(string surfaceName, TerrainTile.ETileType type, float slopeDeg, bool tap = false)
    {
        float carry = 0, total = 0, preview = 0, downhill = 0;
        double micros = 0, bytes = 0;
        // Run i is seeded with 1234 + i, so each surface plays the same five seeds, 1234 to 1238,
        // and the ratios compare like with like.
        const int n = 5;
        for (int i = 0; i < n; i++)
        {
            var host = GameHost.Boot();
            TimeHelper.EnsureInstance();
            EngineRandom.InitState(1234 + i);
            host.FixedDeltaTime = 1f / 60f;
            GameData.ShownAimTutorial = GameData.ShownRiskyTutorial = GameData.PassedCancelTutorial = true;
            var surface = Resources.Load<SurfaceData>("surfaces/" + surfaceName)!;
            Scenes.Register("FeelTest", () => Build(surface, type, slopeDeg));
            Scenes.LoadSceneNow("FeelTest");
            host.Step();
            var terrain = World.FindObjectOfType<Terrain>()!;
            host.RunUntil(() => terrain.IsCreated, 600);
            var ball = World.FindObjectOfType<GolfBall>()!;
            var rig = World.FindObjectOfType<PlayerCamera>()!;
            // Build places the ball above the ground, so it must drop and settle first. Taking
            // start earlier would count that drop as distance lost downhill.
            host.RunUntil(() => ball.CanAim() && ball.AtRest, 600);
            host.Step(5);
            var start = ball.Transform.Position;

            // The press has to begin on the ball, so its world position is turned into screen
            // pixels.
            var b = rig.CameraObj!.WorldToScreenPoint(start);
            var input = host.Input;
            input.MoveMouse(b.X, b.Y);
            input.MouseDown();
            host.Step();
            // Full power without turning risky: raw pull 0.6 lies in the full-power band; a tap is a tenth of that.
            float pull = tap ? 0.04f : 0.3f;
            // Only Y changes, so the drag has no sideways part. Scaling by the screen height keeps
            // the pull the same at any resolution: 0.3 of 1000 pixels is 300.
            input.MoveMouse(b.X, b.Y - pull * Screen.Height);
            host.Step(30);
            // The camera's own step (aim, power, prediction, framing), called alone on a held aim.
            var (us, perCall) = Measure.PerCall(200, rig.OnUpdate, warmup: 0);
            micros += us;
            bytes += perCall;
            host.Step(30);
            // Read while the button is still down, so it is the prediction for the pull about to
            // be released.
            preview += Flat(start, rig.LastPreview.Impact);
            input.MouseUp();
            host.Step();
            Vector3? landed = null;
            // The ball may still count as at rest just after the release, so f > 10 stops the loop
            // from ending before the shot has begun. The limit is 1200 frames, 20 seconds at 60
            // steps a second.
            for (int f = 0; f < 60 * 20 && !(ball.CanAim() && ball.AtRest && f > 10); f++)
            {
                host.Step();
                // Only the first frame after the bounce is kept; later ones would add run to the
                // carry.
                if (landed == null && ball.DoneFirstBounce) landed = ball.Transform.Position;
            }
            // A ball that never reports a first bounce, as a rolling putt may not, gets its final
            // position here, so its carry equals its total.
            carry += Flat(start, landed ?? ball.Transform.Position);
            total += Flat(start, ball.Transform.Position);
            downhill += start.Y - ball.Transform.Position.Y;
            host.Shutdown();
        }
        return new Result(carry / n, total / n, preview / n, downhill / n, micros / n, bytes / n);
    }

    /// <summary>
    /// Height is left out: points differing by (3, 5, 4) are 5 apart.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>One cell of the surface, 60 wide and 120 long, tilted about z (downhill toward −x) by the slope.</summary>
    private static IReadOnlyList<GameObject> Build(SurfaceData surface, TerrainTile.ETileType type, float slopeDeg)
    {
        var f = GameObject.ForSceneTree;
        var roots = new List<GameObject>();
        var controller = f("GameScene");
        controller.AddComponent<GameScene>().GameData = Resources.Load<GameData>("data/GameData");
        roots.Add(controller);

        var terrainGo = f("Terrain");
        var cfg = terrainGo.AddComponent<TerrainConfig>();
        // Index 0 is the tile that the block's TileIndex refers to below; the two must agree.
        cfg.TerrainTiles.Add(new TerrainTile { Index = 0, TileType = type, SurfaceData = surface, Name = type.ToString() });
        var cell = f("Cell");
        cell.Layer = Layers.NameToLayer("EditorOnly");
        cell.Transform.SetParent(terrainGo.Transform, false);
        float k = MathF.Tan(slopeDeg * Mathx.Deg2Rad);
        // Height is x times k, so x = 0 stays at height 0 for any slope and the ball's start needs
        // no adjusting. At 12 degrees k is about 0.213, which puts the edges near -6.4 and +6.4.
        // Along z there are 10 units behind the ball and 110 ahead.
        var v = new[] { new Vector3(-30, -30 * k, -10), new Vector3(30, 30 * k, -10), new Vector3(-30, -30 * k, 110), new Vector3(30, 30 * k, 110) };
        // Both triangles are wound alike, with the cross product of their edges pointing up;
        // swapping two indices would turn that face over.
        var mesh = new Mesh { Vertices = v, Triangles = new[] { 0, 2, 3, 0, 3, 1 } };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        cell.AddComponent<MeshFilter>().SharedMesh = mesh;
        var mc = cell.AddComponent<MeshCollider>();
        mc.SharedMesh = mesh;
        mc.SharedMaterial = surface.Material as PhysicsMaterial;
        var block = cell.AddComponent<TerrainBlock>();
        block.Config = cfg;
        block.MeshHits = mc;
        block.TileIndex = 0;
        block.SurfaceType = type;
        block.Filter = cell.GetComponent<MeshFilter>();
        var terrain = terrainGo.AddComponent<Terrain>();
        terrain.TerrainConfig = cfg;
        roots.Add(terrainGo);

        var ball = SceneFiles.PlaceTemplate("templates/Ball")!;
        ball.Transform.Position = new Vector3(0, 0.6f, 0);
        roots.Add(ball);
        roots.Add(SceneFiles.PlaceTemplate("templates/PlayerCamera")!);
        return roots;
    }
}
