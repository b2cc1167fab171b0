/*
 * Exercises GameScene through PlayFixture, which builds a small course, loads its scene and
 * exposes the ball, the game data and a log of events. Much of the state checked here is static on
 * GameScene (hole, course, score, players, mode flags), so it outlives a scene load, and the tests
 * compare it before and after one. The ambience tests start from AmbientHole, step the host at 60
 * steps a second and ask Playing which sound groups are audible.
 */
using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The scene controller: start-up, per-scene set-up, restarts and the ambience channels.</summary>
public class PlaySceneTests
{
    [Fact]
    public void Loading_a_hole_maps_it_and_a_later_scene_copy_hands_over_to_the_persistent_controller()
    {
        // A start away from the fixture's usual tee lets the last position check tell a recorded
        // value from a default.
        var fx = new PlayFixture { BallStart = new Vector3(1, 0.5f, 2) }.Flat();
        int changed = 0;
        fx.Load();
        var first = fx.Scene;
        Assert.Same(fx.Data.Courses[0]!.Holes[0], GameScene.CurrentHole);
        Assert.Same(fx.Data.Courses[0], GameScene.CurrentCourse);
        Assert.Equal(1, fx.Data.Stats.HoleAttempts);
        Assert.Equal(4, GameScene.Players.Count);
        Assert.Equal(Shader.GetGlobalFloat(GameScene.GameTimeShaderValue), Time.TimeSinceStart);

        // Subscribed after the first load, so the counter sees the reload alone.
        GameScene.OnSceneChanged += () => changed++;
        fx.Launch(new Vector3(0, 1, 1));
        // A score of 1 gives the reload something to clear; from 0 the later check would prove
        // nothing.
        Assert.Equal(1, GameScene.CurrentScore);
        Assert.True(Scenes.LoadSceneNow(PlayFixture.SceneName));
        // The controller of the first load survives, and the copy that came with the new scene is
        // gone by the time the load returns.
        Assert.Same(first, GameScene.Instance);
        Assert.Single(World.FindObjectsOfType<GameScene>());
        Assert.Equal(1, changed);
        Assert.Equal(0, GameScene.CurrentScore);
        Assert.Equal(2, fx.Data.Stats.HoleAttempts);
        // The same hole was loaded twice, so the hole just left and the current one are the same
        // object.
        Assert.Same(fx.Data.Courses[0]!.Holes[0], GameScene.LastHole);
        Assert.Equal(new Vector3(1, 0.5f, 2), first.StartBallPos);   // recorded before the ball's own start

        // A launch in the new scene is still counted once: the handler is bound only by the first controller.
        var ball = World.FindObjectOfType<GolfBall>()!;
        fx.Host.Step();
        // The reload put the score back to 0. A second bound handler would make this launch count
        // as 2.
        ball.Launch(new Vector3(0, 1, 1), 1, false, false, false);
        Assert.Equal(1, GameScene.CurrentScore);
    }

    [Fact]
    public void A_scene_that_names_no_hole_or_course_leaves_them_empty()
    {
        var fx = new PlayFixture().Flat().Load();
        // This scene holds nothing but a controller, and its name belongs to no course in the
        // data.
        Scenes.Register("Elsewhere", () =>
        {
            var go = GameObject.ForSceneTree("GameScene");
            go.AddComponent<GameScene>();
            return new[] { go };
        });
        fx.Host.Step();
        Assert.True(Scenes.LoadSceneNow("Elsewhere"));
        Assert.Null(GameScene.CurrentHole);
        Assert.Null(GameScene.CurrentCourse);
        // Index 0 is also that of the first hole, so the index can't tell "no hole" apart; the
        // null checks above do.
        Assert.Equal(0, GameScene.HoleIndex);
        Assert.Equal(0, GameScene.CourseIndex);
        Assert.Same(fx.Data.Courses[0], GameScene.LastCourse);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Restarting_the_hole_resets_ball_score_and_seats_except_in_a_shared_game(bool passAndPlay)
    {
        var fx = new PlayFixture().Flat().Load();
        GameScene.InPassAndPlay = passAndPlay;
        int resets = 0;
        GameScene.OnResetMap += () => resets++;
        // Seat 1 takes no shot here, so its total changes only if the reset clears it.
        GameScene.Players[1].TotalScore = 7;
        fx.Launch(new Vector3(0, 3, 6));
        fx.RunUntilSettled();

        fx.Scene.ResetGame();
        // The ball is back on the tee when ResetGame returns; no step is needed.
        Assert.Equal(new Vector3(0, 0.1f, 0), fx.Ball.Transform.Position);
        Assert.True(fx.Ball.CanAim() && fx.Ball.AtTee);
        Assert.Equal(0, GameScene.CurrentScore);
        Assert.Equal(new[] { "score 1", "score 0" }, fx.Events);
        Assert.Equal(1, resets);
        // A restart counts as a further attempt, on top of the one counted at load.
        Assert.Equal(2, fx.Data.Stats.HoleAttempts);
        // In pass-and-play the seats belong to people sharing the device, so their totals must
        // survive the restart.
        Assert.Equal(passAndPlay ? 7 : 0, GameScene.Players[1].TotalScore);
    }

    // ---- ambience ----

    private static BackgroundAudioData.AudioDataEntry Entry(AudioData audio, int weight) => new() { Audio = audio, Weighting = weight };

    // b uniform in 0..Total−1, the first entry whose running sum passes b + 1, else the first.
    [Theory]
    [InlineData(new[] { 2, 1 }, new[] { 2 / 3.0, 1 / 3.0 })]
    [InlineData(new[] { 1, 1, 2 }, new[] { 0.25, 0.25, 0.5 })]
    [InlineData(new[] { 0, 3 }, new[] { 1 / 3.0, 2 / 3.0 })]
    [InlineData(new[] { 0, 1 }, new[] { 1.0, 0.0 })]
    [InlineData(new[] { 0, 0 }, new[] { 1.0, 0.0 })]
    public void Weighted_choice_over_many_seeded_draws_matches_the_weights(int[] weights, double[] shares)
    {
        // Tracing weights 1, 1, 2 with total 4: b = 0 needs a sum above 1 and takes the second
        // entry (sum 2); b = 1 and b = 2 need more than 2 and 3 and take the third (sum 4); b = 3
        // needs more than 4, which none reaches, so the first is taken. The shares are 0.25, 0.25
        // and 0.5.
        var channel = new GameScene.AudioChannel();
        foreach (var w in weights) channel.Data.Add(Entry(new AudioData { Sound = "S" }, w));
        // The channel is built by hand here, so its total has to be filled in to match its
        // entries.
        channel.TotalWeighting = weights.Sum();
        // A fixed seed repeats the same draws on each run. With 30000 of them the standard error
        // is at most about 0.003, fine enough to compare two decimals.
        var random = new Random(1234);
        var counts = new int[weights.Length];
        const int draws = 30000;
        for (int i = 0; i < draws; i++) counts[channel.Data.IndexOf(GameScene.ChooseEntry(channel, random)!)]++;
        for (int i = 0; i < weights.Length; i++) Assert.Equal(shares[i], counts[i] / (double)draws, 2);
    }

    /// <summary>
    /// Puts birds on channel 0 and wind on channel 1 of the first hole. The ambience and the audio
    /// switch are set before Load, since loading the hole is what starts its sounds.
    /// </summary>
    private static (PlayFixture fx, AudioData birds, AudioData wind) AmbientHole(bool audioOn = true)
    {
        var fx = new PlayFixture().Flat();   // boots the engine, so the test groups come after
        var birds = new AudioData { Sound = PlayBallTests.Group("Test_Birds", 4f), ChannelId = 0, StartImmediately = true, MinDelay = 1, MaxDelay = 2 };
        var wind = new AudioData { Sound = PlayBallTests.Group("Test_Wind", 4f), ChannelId = 1, StartImmediately = true, MinDelay = 1, MaxDelay = 2 };
        if (!audioOn) GameData.AudioOn = false;
        fx.Data.Courses[0]!.Holes[0]!.BackgroundAudio = new BackgroundAudioData { Entries = new[] { Entry(birds, 1), Entry(wind, 1) } };
        fx.Load();
        return (fx, birds, wind);
    }

    /// <summary>
    /// The cast to a nullable makes FirstOrDefault return null when nothing matches, instead of a
    /// default struct that would look like a sound.
    /// </summary>
    private static PlayingSound? Playing(string group) => Audio.Playing.Where(p => p.Group == group && p.IsPlaying).Cast<PlayingSound?>().FirstOrDefault();

    [Fact]
    public void Reinstalling_the_same_ambience_keeps_every_channel_playing_and_none_fades_them_all()
    {
        var (fx, birds, _) = AmbientHole();
        fx.Host.Step(3);
        var bird = Playing("Test_Birds");
        var wind = Playing("Test_Wind");
        Assert.NotNull(bird);
        Assert.NotNull(wind);
        // Copied to a list because the live collection changes with the later calls.
        var channels = fx.Scene.Channels.Values.ToList();

        Assert.True(Scenes.LoadSceneNow(PlayFixture.SceneName));   // the same hole again
        fx.Host.Step(3);
        Assert.Equal(channels, fx.Scene.Channels.Values.ToList());
        // An equal handle means the very same playback went on; a restarted sound would give
        // another.
        Assert.Equal(bird, Playing("Test_Birds"));
        Assert.Equal(wind, Playing("Test_Wind"));

        // Another ambience that shares the birds keeps that channel and its sound; the wind channel goes.
        var rain = new AudioData { Sound = PlayBallTests.Group("Test_Rain", 4f), ChannelId = 1, StartImmediately = true };
        // The ambience and its entries are new objects and only the birds' AudioData is shared, so
        // a channel is kept for what it contains. Rain uses the wind's channel id with other
        // audio, so that channel is replaced.
        fx.Scene.StartSoundsForHole(new BackgroundAudioData { Entries = new[] { Entry(birds, 1), Entry(rain, 1) } });
        Assert.Same(channels[0], fx.Scene.Channels[0]);
        Assert.NotSame(channels[1], fx.Scene.Channels[1]);
        fx.Host.Step(3);
        Assert.Equal(bird, Playing("Test_Birds"));
        Assert.NotNull(Playing("Test_Rain"));

        // The channels go at once but their sounds fade: still audible after 18 steps (0.3 s),
        // over after 33 (0.55 s).
        fx.Scene.StartSoundsForHole(null);
        Assert.Empty(fx.Scene.Channels);
        fx.Host.Step(18);   // 0.3 s: fading, not yet over
        Assert.NotNull(Playing("Test_Birds"));
        Assert.NotNull(Playing("Test_Rain"));
        fx.Host.Step(15);
        Assert.Null(Playing("Test_Birds"));
        Assert.Null(Playing("Test_Rain"));
        Assert.Null(Playing("Test_Wind"));
    }

    [Fact]
    public void With_audio_off_no_ambience_starts_but_the_channel_timers_run_on()
    {
        var (fx, _, _) = AmbientHole(audioOn: false);
        fx.Host.Step(30);
        Assert.Null(Playing("Test_Birds"));
        GameData.AudioOn = true;
        // A single step is enough, because the channel was already due while audio was off.
        fx.Host.Step();
        Assert.NotNull(Playing("Test_Birds"));

        GameScene.IsFadingOutScene = true;
        Playing("Test_Birds")!.Value.Stop();
        // 200 steps are 3.3 s, so the delay of at most 2 s runs out during the fade, and the sound
        // starts on the first step after it.
        fx.Host.Step(200);   // more than the longest delay
        Assert.Null(Playing("Test_Birds"));
        GameScene.IsFadingOutScene = false;
        fx.Host.Step();
        Assert.NotNull(Playing("Test_Birds"));
    }

    [Fact]
    public void An_ambience_authored_without_a_delay_plays_again_at_once_rather_than_never()
    {
        var (fx, birds, _) = AmbientHole();
        // Changed after the load: the delay is read from this same object when the sound ends,
        // otherwise the old 1 to 2 s would still hold it back.
        birds.MinDelay = birds.MaxDelay = 0f;
        fx.Host.Step(2);
        Playing("Test_Birds")!.Value.Stop();
        fx.Host.Step(3);
        Assert.NotNull(Playing("Test_Birds"));
    }

    [Fact]
    public void A_finished_ambience_sound_waits_its_random_delay_before_the_next()
    {
        var (fx, _, _) = AmbientHole();
        fx.Host.Step(2);
        var first = Playing("Test_Birds")!.Value;
        first.Stop();
        fx.Host.Step(2);
        Assert.Null(Playing("Test_Birds"));
        // CanPlay is true while the delay is still running, so it doesn't mean that a sound is
        // due.
        Assert.True(fx.Scene.Channels[0].CanPlay);
        fx.Host.Step(50);   // under the 1 s minimum delay
        Assert.Null(Playing("Test_Birds"));
        // 132 steps since the stop make 2.2 s; the check above was at 52 steps, or 0.87 s.
        fx.Host.Step(80);   // past the 2 s maximum
        Assert.NotNull(Playing("Test_Birds"));
    }
}
