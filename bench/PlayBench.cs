/*
 * Boots the real game on one hole, waits for its terrain, then fires 12 varied shots at the cup
 * and times each host step until the ball settles. Every round resets the scene and steps once
 * before reading positions, so the aim is worked out from the reset ball. Frame times are gathered
 * in one list and sorted at the end for the percentile and the worst case.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Golf;

namespace Bench;

/// <summary>
/// The game's per-frame cost without drawing (the headless host's renderer draws nothing) while shots fly, bounce,
/// roll and rest on the largest authored hole.
/// </summary>
public sealed class PlayBench : IBenchmark
{
    public string Name => "Play";

    public void Run(TextWriter output)
    {
        var host = GameHost.Boot();
        TimeHelper.EnsureInstance();
        const string hole = "Course1_Hole3";
        Scenes.LoadSceneNow(hole);
        var terrain = World.FindObjectOfType<Terrain>()!;
        host.RunUntil(() => terrain.IsCreated, 600);   // the merge runs over the first frames
        host.Step(2);
        var ball = World.FindObjectOfType<GolfBall>()!;
        var cup = World.FindObjectOfType<GolfHole>()!;
        var scene = GameScene.Instance!;

        var frameTimes = new List<double>();
        long bytes = 0;
        int shots = 0, rested = 0;
        var sw = new Stopwatch();
        for (int round = 0; round < 12; round++)
        {
            scene.ResetGame();
            host.Step();
            var d = cup.Transform.Position - ball.Transform.Position;
            // Dropping the height difference keeps the aim level; the lift is added separately at
            // launch.
            var dir = Vector3.Normalize(new Vector3(d.X, 0, d.Z));
            // A spread of shots: long drives, lofted ones and low runners.
            float side = (round % 3 - 1) * 0.08f;
            var aim = Vector3.Normalize(dir + Vector3.Cross(Vector3.UnitY, dir) * side);
            // Speed cycles through 9 to 12 and lift through 5, 7 and 9 in step with the side
            // offset. As the cycles are 4 and 3 long, 12 rounds use each pairing once: round 5
            // gives speed 10, lift 9 and side 0.08.
            ball.Launch(aim * (9 + round % 4) + new Vector3(0, 5 + round % 3 * 2, 0), 0.9f, false, false, false);
            shots++;
            // Stops after 480 frames, or earlier once the ball is at rest and can be aimed.
            // Requiring f > 10 runs at least 11 frames, so a ball that has not yet left its
            // resting state does not end the shot.
            for (int f = 0; f < 60 * 8 && !(ball.CanAim() && ball.AtRest && f > 10); f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                host.Step();
                sw.Stop();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                if (round > 1) frameTimes.Add(sw.Elapsed.TotalMilliseconds);   // the first rounds warm up
            }
            // Tests again because the loop may also have ended on the frame limit.
            if (ball.CanAim() && ball.AtRest) rested++;
        }
        frameTimes.Sort();
        double mean = frameTimes.Average();
        // Needs the sorted list: with 1,000 frames this picks index 950.
        double p95 = frameTimes[(int)(frameTimes.Count * 0.95)];
        output.WriteLine($"frame during a shot on {hole} ({frameTimes.Count} frames over {shots - 2} shots): mean {mean:0.000} ms, 95th percentile {p95:0.000} ms, worst {frameTimes[^1]:0.000} ms (aim: under 1 ms)");
        output.WriteLine($"shots that came to rest within 8 s: {rested} of {shots}");
        output.WriteLine($"allocated: {bytes / (double)Math.Max(1, frameTimes.Count + 1):0} bytes per frame (all shots)");
        host.Shutdown();
    }
}
