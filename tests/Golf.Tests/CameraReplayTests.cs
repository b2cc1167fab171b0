using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The shot camera replays the opponent's recorded shots before the local player plays the hole.</summary>
public class CameraReplayTests
{
    // The tee is on the fairway (on the green every stroke rolls), the cup 2 ahead on the green: from the tee this
    // putt ends on the green short of the cup, from there it drops in.
    private static readonly Vector3 Putt = new(0, 0, 4f);

    /// <summary>Ann plays the first hole with <paramref name="shots"/> and hands over; Bob opens the match.</summary>
    private static MatchData.TurnData AnnPlaysThenBobOpens(MatchFixture fx, params Vector3[] shots) => AnnPlaysThenBobOpens(fx, null, shots);

    private static MatchData.TurnData AnnPlaysThenBobOpens(MatchFixture fx, Action<MatchData>? beforeOpen, params Vector3[] shots)
    {
        var id = fx.AnnInvitesBob();
        fx.PlayShots(shots);
        Assert.True(fx.RunPressingNext(() => Scenes.ActiveSceneName == MatchFixture.Lobby, 600));
        fx.Settle();
        fx.Start("bob");
        var match = fx.AcceptAndOpen(id, beforeOpen);
        Assert.True(GameScene.WatchingReplay);
        return match.PlayerData[match.OpponentPlayerIdx]!.Turns[0];
    }

    private sealed record Frame(Vector3 Pos, bool Out, bool Replay);

    private static List<Frame> WatchReplay(MatchFixture fx, List<string> events)
    {
        GameScene.OnHoleWon += (h, s) => events.Add("won " + GameScene.CurrentScore);
        GolfBall.OnOutOfBounds += () => events.Add("oob");
        var frames = new List<Frame>();
        for (int i = 0; i < 60 * 30 && !events.Any(e => e.StartsWith("won")); i++)
        {
            fx.Host!.Step();
            frames.Add(new Frame(fx.Ball.Transform.Position, fx.Ball.IsOutOfBounds(), fx.Rig.ReplayActive));
        }
        return frames;
    }

    private static void AssertFollowsSamples(MatchData.ShotData shot, List<Frame> frames)
    {
        Assert.True(shot.TimeData.Count >= 2, $"only {shot.TimeData.Count} samples were recorded");
        for (int i = 0; i < shot.TimeData.Count; i++)
        {
            var at = shot.TimeData[i].Pos.ToVector3();
            float nearest = frames.Min(f => Vector3.Distance(f.Pos, at));
            // The last sample hands the ball to the recorded outcome in the same frame, which may move it one step.
            Assert.True(nearest < (i == shot.TimeData.Count - 1 ? 0.05f : 1e-3f), $"sample {i} of {shot.TimeData.Count} at {at} was missed by {nearest}");
        }
    }

    [Fact]
    public void A_recorded_water_shot_is_replayed_along_its_samples_and_sinks_then_the_turn_goes_to_the_local_player()
    {
        using var fx = new MatchFixture();
        fx.Strips.Clear();
        fx.Strips.AddRange(new[] { (1, -10f, 1f, "EditorOnly"), (2, 1f, 4f, "EditorOnly"), (4, 4f, 15f, "Water"), (1, 15f, 40f, "EditorOnly") });
        var turn = AnnPlaysThenBobOpens(fx, new Vector3(0, 4, 12), Putt, Putt);
        Assert.Equal(new byte[] { MatchData.ShotData.EventWater, 0, 1 }, turn.Shots.Select(s => s.Event));

        var events = new List<string>();
        var frames = WatchReplay(fx, events);
        AssertFollowsSamples(turn.Shots[0], frames);
        // Shown as recorded: into the water, under its surface, back to the tee, then the second shot holed.
        Assert.Contains(frames, f => f.Out && f.Pos.Y < -0.5f);
        Assert.Equal(new[] { "won 3" }, events);
        Assert.False(fx.Rig.ReplayActive);
        Assert.Equal(3, GameScene.Players[Multiplayer.CurrentMatch!.OpponentPlayerIdx].ChampionshipScores[0]);

        // The hand-over: Bob's own turn on the same hole, through the shot camera's own input.
        Assert.True(fx.RunPressingNext(() => !GameScene.WatchingReplay, 600));
        Assert.Equal(Multiplayer.CurrentMatch!.LocalPlayerIdx, GameScene.CurrentPlayerIdx);
        Assert.Equal(0, GameScene.CurrentScore);
        fx.Host!.Step(10);
        var cam = fx.Rig.CameraObj!;
        var p = cam.WorldToScreenPoint(fx.Ball.Transform.Position);
        fx.Host.Input.MoveMouse(p.X, p.Y);
        fx.Host.Input.MouseDown();
        fx.Host.Step(3);
        Assert.True(fx.Rig.IsAiming, "the replay lock outlived the replay");
    }

    [Fact]
    public void A_recorded_out_of_bounds_shot_is_replayed_along_its_samples_and_shown_out_of_bounds()
    {
        using var fx = new MatchFixture
        {
            Extra = (f, roots) => roots.Add(PlayFixture.Box(f, "OOB", new Vector3(0, 3, 15), new Vector3(10, 6, 10), "OutOfBounds")),
        };
        fx.Strips.Clear();
        fx.Strips.AddRange(new[] { (1, -10f, 1f, "EditorOnly"), (2, 1f, 40f, "EditorOnly") });
        var turn = AnnPlaysThenBobOpens(fx, new Vector3(0, 6, 10), Putt, Putt);
        Assert.Equal(new byte[] { MatchData.ShotData.EventOutOfBounds, 0, 1 }, turn.Shots.Select(s => s.Event));

        var events = new List<string>();
        var frames = WatchReplay(fx, events);
        AssertFollowsSamples(turn.Shots[0], frames);
        Assert.Contains(frames, f => f.Out && f.Replay);
        Assert.Equal(new[] { "oob", "won 3" }, events);
    }

    /// <summary>When the replay is cut short, it ends at once with the same finish: the recorded score and one win.</summary>
    [Theory]
    [InlineData("nothing recorded")]
    [InlineData("the pause before a shot")]
    [InlineData("a flight")]
    [InlineData("the wait after a shot")]
    public void A_replay_with_no_shots_or_skipped_ends_at_once_with_the_recorded_score(string when)
    {
        using var fx = new MatchFixture();
        var green = new Vector3(0, 0, 0.6f);   // on the green every stroke rolls: this one stops short, the next drops in
        AnnPlaysThenBobOpens(fx, m => { if (when == "nothing recorded") m.PlayerData[m.OpponentPlayerIdx]!.Turns[0].Shots.Clear(); }, green, new Vector3(0, 0, 4));
        var events = new List<string>();
        GameScene.OnHoleWon += (h, s) => events.Add("won " + GameScene.CurrentScore);
        var rig = fx.Rig;
        int frames = 0;
        bool Due() => when switch
        {
            "the pause before a shot" => frames > 30,
            "a flight" => frames > 125 && !fx.Ball.AtRest,   // past the first pause of 2 s
            "the wait after a shot" => frames > 30 && fx.Ball.AtRest && fx.Ball.Transform.Position.Z > 0.05f,
            _ => true,
        };
        while (frames++ < 60 * 10 && !Due() && events.Count == 0) fx.Host!.Step();
        Assert.Empty(events);
        if (when != "nothing recorded") InGameView.Current!.OnSkipReplay();   // the screen's skip button
        fx.Host!.Step(2);
        Assert.Equal(new[] { "won 2" }, events);
        Assert.False(rig.ReplayActive);
        Assert.False(rig.SkipReplay);
        fx.Host.Step(120);
        Assert.Single(events);
    }

    [Fact]
    public void A_hole_opened_for_a_replay_with_nothing_to_show_is_handed_to_the_local_player()
    {
        using var fx = new MatchFixture();
        var host = fx.Start("ann");
        Multiplayer.CurrentMatch = null;
        GameScene.InOnlineGame = GameScene.WatchingReplay = true;
        Assert.True(Scenes.LoadSceneNow(MatchFixture.HoleScene(0)));
        host.Step(5);
        Assert.False(GameScene.WatchingReplay);
        Assert.False(fx.Rig.ReplayActive);
        Assert.True(host.Log.Contains("Nothing to replay on this hole"));
    }

    [Fact]
    public void A_pause_holds_the_replay_between_shots()
    {
        using var fx = new MatchFixture();
        AnnPlaysThenBobOpens(fx, new Vector3(0, 0, 0.6f), new Vector3(0, 0, 4));
        int launches = 0;
        GolfBall.OnLaunched += () => launches++;
        Assert.True(fx.Host!.RunUntil(() => launches == 1, 60 * 5));
        TimeHelper.Paused = true;
        try
        {
            fx.Host.Step(60 * 8);
            Assert.Equal(1, launches);
            Assert.True(fx.Rig.ReplayActive);
        }
        finally { TimeHelper.Paused = false; }
        Assert.True(fx.Host.RunUntil(() => launches == 2, 60 * 5));
    }

    [Fact]
    public void A_new_player_meets_no_tutorial_during_the_opponents_replay_only_on_their_own_shots()
    {
        using var fx = new MatchFixture();
        AnnPlaysThenBobOpens(fx, _ => GameData.ShownAimTutorial = false, new Vector3(0, 0, 0.6f), new Vector3(0, 0, 4));
        GameUI.EnsureInstance();   // the interface root carries the boxes
        var box = GameUI.TutorialUI!;
        var shown = new List<TutorialData.TutorialType>();
        bool won = false;
        GameScene.OnHoleWon += (h, s) => won = true;
        for (int i = 0; i < 60 * 30 && !won; i++)
        {
            fx.Host!.Step();
            if (box.Current is { } t) shown.Add(t.Type);
        }
        Assert.True(won);
        Assert.Empty(shown);

        // The player's own turn on the hole: the first look box comes after the usual few seconds of play.
        Assert.True(fx.RunPressingNext(() => !GameScene.WatchingReplay, 600));
        Assert.Null(box.Current);
        Assert.True(fx.Host!.RunUntil(() => box.Current != null, 60 * 5));
        Assert.Equal(TutorialData.TutorialType.CameraLookVert, box.Current!.Type);
    }
}
