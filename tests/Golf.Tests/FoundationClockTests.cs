/*
 * Drives the TimeHelper clocks and the timers bound to them through a headless host, with frame
 * times chosen by each test. Stepping the host runs a TimeHelper component that advances the
 * static RealTime, GameRealTime and GameTime clocks, and the timers derive their elapsed time from
 * those clocks. The clocks outlive a single host, so a test boots its host before making timers
 * and creates the stepper with EnsureInstance where it booted without one. Many frame lengths are
 * exact binary fractions so that sums can be compared for equality.
 */
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

public class FoundationClockTests
{
    [Fact]
    public void A_slow_frame_advances_every_clock_by_the_cap_and_fps_counts_capped_time()
    {
        var host = FoundationTestHost.Boot();
        // This frame is longer than the cap, so all three clocks should move by MaxTimeDelta and
        // not by 0.2 s.
        host.SetFrameTimes(new[] { 0.2f });
        host.Step();
        Assert.Equal(TimeHelper.MaxTimeDelta, TimeHelper.RealTime.DeltaTime);
        Assert.Equal(TimeHelper.MaxTimeDelta, TimeHelper.GameRealTime.DeltaTime);
        Assert.Equal(TimeHelper.MaxTimeDelta, TimeHelper.GameTime.DeltaTime);

        // A steady 10 frames per second of wall time: 0.4 s of clock time per second, 25 frames per clock second.
        TimeHelper.ResetForTests();
        // The reset puts the clocks back to zero, and a stepper is ensured again before the host
        // runs. The totals below count from here.
        TimeHelper.EnsureInstance();
        host.SetFrameTimes(Enumerable.Repeat(0.1f, 60));
        // Each 0.1 s frame is cut to 0.04 s, so ten of them give 0.4 s.
        host.Step(10);
        Assert.Equal(0.4f, TimeHelper.RealTime.CurrentTime, 4);
        Assert.Equal(0.4f, TimeHelper.GameTime.CurrentTime, 4);
        // This makes 25 frames of 0.04 s, which is one full clock second. FPS thus reads 25
        // although only ten frames pass per second of wall time.
        host.Step(15);
        Assert.Equal(25, TimeHelper.FPS);
        Assert.Equal(25, TimeHelper.FrameCount);
    }

    [Fact]
    public void The_frame_rate_window_carries_its_remainder_into_the_next_second()
    {
        var host = FoundationTestHost.Boot();
        host.FixedDeltaTime = 0.0390625f;   // 5/128 s, exact: 25.6 frames a second
        // Windows close after 26, 26 and 25 frames (1.015625, then 1.03125 with the carried 0.015625, then 1.0078125);
        // a window that restarted from zero would need 26 frames every time.
        host.Step(52);
        Assert.Equal(26, TimeHelper.FPS);
        // The second window leaves 0.03125 s over. Adding 25 frames (0.9765625 s) gives 1.0078125
        // s and closes the third; without the carry it would still be open and FPS would stay at
        // 26.
        host.Step(25);
        Assert.Equal(25, TimeHelper.FPS);
    }

    [Fact]
    public void A_new_clock_stepper_measures_its_first_real_step_from_zero()
    {
        var host = FoundationTestHost.Boot(withClock: false);
        host.FixedDeltaTime = 0.01f;
        host.Step(10);   // 0.1 s of real time before any stepper exists
        TimeHelper.EnsureInstance();
        // Real time stands at 0.11 s here and the new stepper has no earlier reading, so its raw
        // step is 0.11 s before the cap applies.
        host.Step();
        // The whole time since start-up, capped; the game clock takes just the frame.
        Assert.Equal(TimeHelper.MaxTimeDelta, TimeHelper.RealTime.DeltaTime);
        Assert.Equal(0.01f, TimeHelper.GameTime.DeltaTime);
        // From the second step on, there is a previous reading to subtract, so the real delta
        // falls back to one frame.
        host.Step();
        Assert.Equal(0.01f, TimeHelper.RealTime.DeltaTime, 5);
    }

    [Fact]
    public void At_time_scale_zero_game_timers_hold_while_real_timers_run()
    {
        var host = FoundationTestHost.Boot();
        host.FixedDeltaTime = 0.02f;
        host.Step();
        // The three timers differ only in the clock they follow, so their behaviour at time scale
        // zero comes from the clock and not from the duration.
        var game = new GameTimer(0.5f);
        var real = new RealTimer(0.5f);
        var unscaled = new GameRealTimer(0.5f);
        // Five frames of 0.02 s bring each timer to 0.1 of its 0.5 s, leaving the game timer
        // part-way when time stops.
        host.Step(5);
        float gameFraction = game.ElapsedFraction;
        int frames = TimeHelper.FrameCount;

        Time.TimeScale = 0f;
        host.Step(40);   // 0.8 s of real time
        Assert.Equal(gameFraction, game.ElapsedFraction);
        Assert.False(game.Expired);
        Assert.Equal(frames, TimeHelper.FrameCount);
        Assert.True(real.Expired);
        Assert.True(unscaled.Expired);
        Assert.Equal(0f, TimeHelper.GameTime.DeltaTime);

        Time.TimeScale = 1f;
        // The game timer resumes from its held 0.1 s; 0.6 s more takes it past 0.5 s.
        host.Step(30);
        Assert.True(game.Expired);
    }

    [Fact]
    public void Timer_rules_for_durations_and_rearming()
    {
        var host = FoundationTestHost.Boot();
        host.FixedDeltaTime = 0.03125f;   // exact in binary, so "equal" really is equal
        host.Step();

        var t = new GameTimer(0.125f);
        host.Step(4);
        Assert.Equal(0.125f, t.Elapsed);
        Assert.False(t.Expired);                  // equal is not expired
        Assert.Equal(1f, t.ElapsedFraction);
        Assert.Equal(0f, t.TimeRemaining);
        // The fifth frame brings the elapsed time to 0.15625 s, the first value above 0.125 s.
        host.Step();
        Assert.True(t.Expired);

        t.Start(0.25f);                           // re-arms an expired timer
        Assert.False(t.Expired);
        host.Step(4);
        Assert.Equal(0.5f, t.ElapsedFraction);
        Assert.Equal(0.125f, t.TimeRemaining);

        // Zero and negative durations differ: zero leaves the timer stopped, while a negative one
        // runs but has not expired after 100 frames.
        var none = new RealTimer(0f);
        var negative = new RealTimer(-1f);
        host.Step(100);
        Assert.False(none.Running);
        Assert.False(none.Expired);
        Assert.Equal(0f, none.ElapsedFraction);
        Assert.Equal(0f, none.TimeRemaining);
        Assert.True(negative.Running);
        Assert.False(negative.Expired);

        // A game timer made with no duration is left unstarted; an unbound timer reads time 0.
        Assert.False(new GameTimer(0f).Running);
        var unbound = new Timer(1f);
        Assert.True(unbound.Running);
        Assert.Equal(0f, unbound.CurrentTime);
    }

    [Fact]
    public void Pause_banks_time_and_start_time_changes_only_on_start_and_reset()
    {
        var host = FoundationTestHost.Boot();
        host.FixedDeltaTime = 0.03125f;
        host.Step();
        var t = new GameTimer(1f);
        float start = t.StartTime;
        host.Step(2);
        t.Pause();
        // These eight frames must not count. Two frames before the pause and two after the resume
        // make 4 x 0.03125 = 0.125 s.
        host.Step(8);
        Assert.Equal(0.0625f, t.Elapsed);         // a paused timer reports its banked time
        Assert.False(t.Running);
        t.Resume();
        host.Step(2);
        Assert.Equal(0.125f, t.Elapsed);
        Assert.Equal(start, t.StartTime);
        // Reset moves the start time to now and drops the banked time, whereas Pause and Resume
        // left the start time untouched.
        t.Reset();
        Assert.Equal(TimeHelper.GameTime.CurrentTime, t.StartTime);
        Assert.Equal(0f, t.Elapsed);
    }

    [Fact]
    public void Short_waits_stay_exact_after_many_hours_on_the_clock()
    {
        var host = FoundationTestHost.Boot();
        // Ten hours of 1/60 s frames, advanced directly to keep the test fast.
        for (int i = 0; i < 36000 * 60; i++) TimeHelper.GameTime.Advance(1f / 60f);
        Assert.InRange(TimeHelper.GameTime.CurrentTimeDouble, 35999.9, 36000.1);
        // Near 36,000 s neighbouring floats are about 0.004 s apart, enough to spoil a 0.05 s
        // wait, so elapsed time has to be taken from the double reading. Two frames give a
        // fraction of 2/3. Four are used for the expiry because three frames land right at 0.05 s,
        // where rounding would decide.
        var t = new GameTimer(0.05f);
        TimeHelper.GameTime.Advance(1f / 60f);
        TimeHelper.GameTime.Advance(1f / 60f);
        Assert.Equal(2f / 60f / 0.05f, t.ElapsedFraction, 4);
        Assert.False(t.Expired);
        TimeHelper.GameTime.Advance(1f / 60f);
        TimeHelper.GameTime.Advance(1f / 60f);
        Assert.True(t.Expired);
        _ = host;
    }

    private sealed class ClockReader : Behaviour
    {
        /// <summary>
        /// Both start at -1, a value the clock does not reach, so a callback that did not run would
        /// be noticed.
        /// </summary>
        public float SeenInEarly = -1f, SeenInUpdate = -1f;
        protected internal override void EarlyUpdate() => SeenInEarly = TimeHelper.GameTime.CurrentTime;
        protected internal override void Update() => SeenInUpdate = TimeHelper.GameTime.CurrentTime;
    }

    [Fact]
    public void The_clock_steps_once_per_frame_before_other_work_even_with_two_instances()
    {
        var host = FoundationTestHost.Boot(withClock: false);
        host.FixedDeltaTime = 0.03125f;
        // The reader exists before either clock, so creation order alone would run it first.
        // Seeing 0.125 in its EarlyUpdate shows that the clock had already advanced in that frame.
        var reader = new GameObject("reader").AddComponent<ClockReader>();   // made before the clock
        new GameObject("clock A").AddComponent<TimeHelper>();
        new GameObject("clock B").AddComponent<TimeHelper>();
        // Four frames of 0.03125 s make 0.125 s; if both instances advanced the clock, it would
        // read 0.25 s.
        host.Step(4);
        Assert.Equal(0.125f, TimeHelper.GameTime.CurrentTime);
        Assert.Equal(0.125f, reader.SeenInEarly);
        Assert.Equal(0.125f, reader.SeenInUpdate);
        Assert.Same(TimeHelper.EnsureInstance(), World.FindObjectOfType<TimeHelper>());
    }

    [Fact]
    public void Ensure_instance_is_idempotent_and_the_pause_flag_stops_nothing()
    {
        var host = FoundationTestHost.Boot(withClock: false);
        var clock = TimeHelper.EnsureInstance();
        // The flag is only state for others to read: the clock goes on advancing while it is set.
        TimeHelper.Paused = true;
        host.Step(3);
        Assert.True(TimeHelper.GameTime.DeltaTime > 0f);
        Assert.Same(clock, TimeHelper.EnsureInstance());
    }

    [Fact]
    public void A_clock_stepper_left_from_an_earlier_engine_boot_does_not_block_the_new_one()
    {
        var first = FoundationTestHost.Boot();
        first.Step();
        var stale = TimeHelper.EnsureInstance();

        // This second engine is booted directly in the same process, while the static TimeHelper
        // state still comes from the first one. EnsureInstance has to notice that the remembered
        // stepper belongs to the earlier boot and make another.
        var second = new HeadlessHost(new HostOptions { Headless = true, ContentRoot = Path.GetTempPath() });
        second.Boot();
        var fresh = TimeHelper.EnsureInstance();
        Assert.NotSame(stale, fresh);
        // Only growth is checked, so the test does not depend on where the clock stood after the
        // second boot.
        float before = TimeHelper.GameTime.CurrentTime;
        second.Step();
        Assert.True(TimeHelper.GameTime.CurrentTime > before);
    }
}
