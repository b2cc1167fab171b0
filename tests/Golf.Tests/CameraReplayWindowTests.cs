using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The opponent's recorded shot replayed on the first hole, in a real window, as a sequence of pictures.</summary>
public class CameraReplayWindowTests
{
    /// <summary>Where the ball is, on screen and in the world, and whether the replay runs, in the last frame.</summary>
    private sealed class Probe : Behaviour
    {
        public static Vector3 Screen, World_;
        public static bool Active;

        protected internal override void LateUpdate()
        {
            var rig = World.FindObjectOfType<PlayerCamera>();
            if (!rig.Alive() || !rig!.Ball.Alive() || !rig.CameraObj.Alive()) return;
            World_ = rig.Ball!.Transform.Position;
            Screen = rig.CameraObj!.WorldToScreenPoint(World_);
            Active = rig.ReplayActive;
        }
    }

    /// <summary>Ann's drive on the first hole, recorded headless through the ball's own launch: the stored bytes.</summary>
    private static byte[] RecordAnnsDrive()
    {
        var host = DataFixture.Boot();
        TimeHelper.ResetForTests();
        TimeHelper.EnsureInstance();
        Assert.True(Scenes.LoadSceneNow("Course1_Hole1"));
        var terrain = World.FindObjectOfType<Terrain>()!;
        Assert.True(host.RunUntil(() => terrain.IsCreated, 600));
        host.Step(2);
        var record = new MatchData { Match = FakeMatch.TwoPlayers(myTurn: true), Course = 0 };
        record.InitData();
        Multiplayer.CurrentMatch = record;
        GameScene.InOnlineGame = true;
        var ball = World.FindObjectOfType<GolfBall>()!;
        var cup = World.FindObjectOfType<GolfHole>()!;
        var d = cup.Transform.Position - ball.Transform.Position;
        ball.Launch(Vector3.Normalize(new Vector3(d.X, 0, d.Z)) * 11 + new Vector3(0, 8, 0), 0.8f, false, false, false);
        Assert.True(host.RunUntil(() => ball.CanAim() && ball.AtRest, 60 * 20));
        var turn = record.PlayerData[record.LocalPlayerIdx]!.Turns[0];
        Assert.True(Assert.Single(turn.Shots).TimeData.Count > 3);
        turn.Score = 1;
        var bytes = record.ConvertToByteArray();
        host.Shutdown();
        return bytes;
    }

    [FoundationWindowFact]
    public void The_replay_flies_the_recorded_ball_from_the_tee_towards_the_flag()
    {
        var bytes = RecordAnnsDrive();
        var keep = Environment.GetEnvironmentVariable("GOLF_KEEP_REPLAY_PICTURES");
        const int w = 640, h = 360;
        // Before the launch (the intro, then the 2 s pause on the recorded spot), in flight, and landed.
        var frames = new[] { 330, 420, 470, 520 };
        var seen = new List<(Vector3 screen, Vector3 world, bool active, Texture? shot)>();
        foreach (int n in frames)
        {
            // Each run gets its own folder (preferences, log, service database): a run never opens what the last
            // one's service worker may still be writing after its window closed, and a failure quotes its own log.
            using var dir = new WindowTestFolder("golf-replay-window", string.IsNullOrEmpty(keep) ? null : Path.Combine(keep, $"run-{n}"));
            Directory.CreateDirectory(dir.Root);
            // A run whose rig never came alive must not read as the last run's values.
            Probe.Active = false;
            Probe.World_ = Probe.Screen = new Vector3(float.NaN);
            var host = new WindowHost();
            int code = host.Run(dir.Options(n, w, h, Path.Combine(dir.Root, $"replay-{n}.png")), _ =>
            {
                GolfGame.RegisterContent();
                TimeHelper.EnsureInstance();
                // Bob's device: Ann's record, Bob to play, Ann's shots shown first.
                var m = new FakeMatch { Data = bytes, IsMyTurn = true };
                m.Players.Add(new FakeMatch.Player("me", "Ada"));
                m.Players.Add(new FakeMatch.Player("them", "Bo"));
                m.Local = m.Current = m.Players[1];
                InGameView.Install();
                Assert.True(Scenes.LoadSceneNow("Course1_Hole1"));
                // As the lobby opens it: the seats named from the record, Ann's seat on the tee, before the rig starts.
                var record = MatchData.Load(m)!;
                Multiplayer.PlayMatch(record, false);
                GameScene.CurrentPlayerIdx = record.OpponentPlayerIdx;
                GameScene.WatchingReplay = true;
                new GameObject("Probe").AddComponent<Probe>();
            });
            // This run has ended with 1 now and then in a full, busy run: the log says why.
            Assert.True(code == 0, $"frame {n}: exit code {code}\n{dir.LogTail()}");
            seen.Add((Probe.Screen, Probe.World_, Probe.Active, host.Renderer?.Screenshot()));
        }
        Assert.All(seen, s => Assert.True(s.active && s.shot != null));
        // The ball leaves the tee, is in the air, then lands further down the hole.
        Assert.True(seen[1].world.Y > seen[0].world.Y + 2f, $"in flight at {seen[1].world}, from {seen[0].world}");
        float Along(Vector3 p) => Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(seen[0].world.X, 0, seen[0].world.Z));
        Assert.True(Along(seen[3].world) > 10f, $"landed {Along(seen[3].world)} from the tee");
        // On screen throughout, and drawn where it is (a white ball).
        foreach (var (screen, _, _, shot) in seen)
        {
            Assert.InRange(screen.X, 0, w);
            Assert.InRange(screen.Y, 0, h);
            int white = 0;
            for (int y = (int)screen.Y - 4; y <= screen.Y + 4; y++)
                for (int x = (int)screen.X - 4; x <= screen.X + 4; x++)
                {
                    var p = shot!.GetPixel(Math.Clamp(x, 0, w - 1), Math.Clamp(h - 1 - y, 0, h - 1));
                    if (p.R > 200 && p.G > 200 && p.B > 190) white++;
                }
            Assert.True(white > 1, $"no ball drawn at {screen}");
        }
    }
}
