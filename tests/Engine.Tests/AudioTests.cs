/*
 * Checks the static Audio service through a headless host, stepping frames by hand and looking at
 * handles, events and log lines. Audio state is shared between tests, so each one boots a host
 * first, which resets it, then plays sounds and steps. Play returns a nullable handle, Step
 * advances the sounds, and Finished fires during a step rather than in the call that ended the
 * sound. Most tests run with no device; a recording backend stands in where the volumes sent to
 * one matter.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// The timings below all rest on Boot's numbers: a 0.5 s clip and 0.1 s frames.
/// </summary>
public class AudioTests
{
    /// <summary>A device that records what the engine asks of it.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// Keyed by the number Play returned. Entries stay after Stop, so a test can still read the
        /// last volume and pan sent to a voice.
        /// </summary>
        public readonly Dictionary<int, (float volume, float pan)> Voices = new();
        public readonly List<int> Stopped = new();
        /// <summary>
        /// Counts up from 0 in order of Play calls, which lets a test read Voices[1] as the second
        /// sound started.
        /// </summary>
        private int _next;
        public bool Available => true;
        public int Play(AudioClip clip, float volume, float pan, float pitch) { Voices[_next] = (volume, pan); return _next++; }
        public void SetVolume(int voice, float volume, float pan) => Voices[voice] = (volume, pan);
        /// <summary>
        /// A voice plays until it is stopped; this device never reports that a clip ran out by
        /// itself.
        /// </summary>
        public bool IsPlaying(int voice) => !Stopped.Contains(voice);
        public void Restart(int voice) { }
        public void Stop(int voice) => Stopped.Add(voice);
        public void Shutdown() { }
    }

    /// <summary>Boots with 0.1 s frames and a half-second test clip in group "T" (and its variants).</summary>
    private static HeadlessHost Boot(Action<SoundGroup>? tune = null)
    {
        var host = TestHost.Boot();
        host.FixedDeltaTime = 0.1f;
        // 500 samples at 1000 a second make 0.5 s.
        Audio.RegisterClip(AudioClip.FromSamples(new short[500], 1000, "half"));
        var g = new SoundGroup { Name = "T", Bus = "SFX", Variations = { new SoundVariation { Clip = "half" } } };
        // The changes go in before the group is registered, so the engine receives the finished
        // group.
        tune?.Invoke(g);
        Audio.RegisterGroup(g);
        return host;
    }

    /// <summary>
    /// Gives the number of the step in which Finished first fired, or -1 if it did not within max
    /// steps. It runs all the steps even after the event, so that a second firing would be caught.
    /// </summary>
    private static int FramesUntilFinished(HeadlessHost host, PlayingSound s, int max = 100)
    {
        // The handler captures frame itself, not a copy, so it reads the step under way when the
        // event fires.
        int finished = 0, frame = 0, at = -1;
        s.Finished += _ => { finished++; if (at < 0) at = frame; };
        for (frame = 1; frame <= max; frame++) host.Step();
        Assert.True(finished <= 1, "Finished fired more than once");
        return at;
    }

    [Theory]
    [InlineData(1f, 1f, 5)]     // 0.5 s clip, 0.1 s frames: ends in frame 5's audio phase
    [InlineData(2f, 1f, 3)]     // twice the pitch plays 0.25 s
    [InlineData(1f, 0f, 5)]     // a paused game does not hold sounds back
    [InlineData(1f, 3f, 5)]     // nor does a fast one hurry them
    public void FinishesOnTimeInUnscaledTimeWithoutADevice(float pitch, float timeScale, int frame)
    {
        // Equal limits leave no random spread in pitch. At pitch 2 the clip lasts 0.25 s, which
        // the third 0.1 s frame is the first to pass.
        var host = Boot(g => g.PitchMin = g.PitchMax = pitch);
        Time.TimeScale = timeScale;
        var s = Audio.Play("T")!.Value;
        Assert.False(Audio.DeviceAvailable);
        Assert.Equal(frame, FramesUntilFinished(host, s));
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void LoopsNeverFinish()
    {
        var host = Boot(g => g.Loop = true);
        var s = Audio.Play("T")!.Value;
        // 200 frames are 20 s, forty times the clip's length.
        Assert.Equal(-1, FramesUntilFinished(host, s, 200));
        Assert.True(s.IsPlaying);
        Assert.Single(Audio.PlayingOnBus("SFX"));
    }

    /// <summary>
    /// The number is the step that must raise Finished. A stop needs one step; a 0.3 s fade needs
    /// three of 0.1 s; a stop during a 5 s fade cuts it short and again needs one.
    /// </summary>
    public static TheoryData<string, int> Endings => new()
    {
        { "stop", 1 }, { "stop twice", 1 }, { "fade 0.3 s", 3 }, { "stop all", 1 }, { "stop bus", 1 }, { "fade all 0.2 s", 2 }, { "fade then stop", 1 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void EveryWayOfEndingFiresFinishedOnceInTheAudioPhase(string how, int frame)
    {
        // Looping keeps the clip's own end from raising the event, so it can come only from the
        // ending under test.
        var host = Boot(g => g.Loop = true);
        var s = Audio.Play("T")!.Value;
        int fired = 0;
        s.Finished += _ => fired++;
        switch (how)
        {
            case "stop": s.Stop(); break;
            case "stop twice": s.Stop(); s.Stop(); break;
            case "fade 0.3 s": s.FadeOut(0.3f); break;
            case "stop all": Audio.StopAll("T"); break;
            case "stop bus": Audio.StopBus("SFX"); break;
            case "fade all 0.2 s": Audio.FadeOutAll("T", 0.2f); break;
            case "fade then stop": s.FadeOut(5f); s.Stop(); break;
        }
        Assert.Equal(0, fired);   // never inside the stopping call
        // Goes to the step before the expected one. For the 0.3 s fade that is two silent steps,
        // and the next must fire.
        for (int i = 1; i < frame; i++) host.Step();
        Assert.Equal(0, fired);
        host.Step();
        Assert.Equal(1, fired);
        host.Step(20);
        Assert.Equal(1, fired);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void VoiceLimitRefusesUntilAVoiceEnds()
    {
        var host = Boot(g => { g.MaxVoices = 2; g.Loop = true; });
        var a = Audio.Play("T");
        Assert.NotNull(Audio.Play("T"));
        Assert.Null(Audio.Play("T"));
        // Stopping frees the place under the limit at once: the next Play succeeds with no step in
        // between.
        a!.Value.Stop();
        Assert.NotNull(Audio.Play("T"));
        host.Step();
        // The stopped sound is gone after the step, leaving the second and the last one started.
        Assert.Equal(2, Audio.Playing.Count);
    }

    [Fact]
    public void UnknownGroupReturnsNullAndLogsOnce()
    {
        var host = Boot();
        Assert.Null(Audio.Play("SFX_Nope"));
        Assert.Null(Audio.PlayAt("SFX_Nope", Vector3.One));
        // Two calls by different methods with the same unknown name share a single log line.
        Assert.Equal(1, host.Log.Count("Sound group 'SFX_Nope' was not found."));
    }

    [Fact]
    public void WeightedVariationsAreChosenByWeight()
    {
        // Weights 3 and 1 should give "half" 3/4 of the plays. The clip "never" is not registered,
        // so picking it would give a null handle and the test would throw.
        Boot(g => g.Variations = new() { new SoundVariation { Clip = "half", Weight = 3 }, new SoundVariation { Clip = "quarter", Weight = 1 }, new SoundVariation { Clip = "never", Weight = 0 } });
        Audio.RegisterClip(AudioClip.FromSamples(new short[250], 1000, "quarter"));
        int half = 0;
        for (int i = 0; i < 4000; i++)
        {
            var s = Audio.Play("T")!.Value;
            if (s.Clip!.Name == "half") half++;
            s.Stop();
        }
        // With 4000 draws the standard deviation is about 0.007, so 0.03 either side of 0.75
        // leaves room of over four deviations for chance.
        Assert.InRange(half / 4000f, 0.72f, 0.78f);
    }

    [Fact]
    public void DeviceGetsVolumeFromHandleBusMasterAndDistance()
    {
        // Full volume up to distance 2, falling evenly to nothing at 12, measured from a listener
        // left at the origin.
        var host = Boot(g => { g.Spatial = true; g.MinDistance = 2; g.MaxDistance = 12; g.Loop = true; });
        var dev = new RecordingBackend();
        Audio.UseBackend(dev);
        var listener = new GameObject("ear").AddComponent<AudioListener>();
        var near = Audio.PlayAt("T", new Vector3(0, 0, 1), 0.8f)!.Value;
        var mid = Audio.PlayAt("T", new Vector3(7, 0, 0))!.Value;       // half way from 2 to 12, to the right
        var far = Audio.PlayAt("T", new Vector3(0, 0, -30))!.Value;
        // Set after the sounds started, so it must reach voices already playing at the next step.
        Audio.SetBusVolume("SFX", 0.5f);
        host.Step();
        // Near is inside the minimum distance: 0.8 × 0.5 bus = 0.4. Mid is (12 − 7) / 10 = 0.5,
        // times the bus gives 0.25. Far, at 30, is beyond the range and gets 0.
        Assert.Equal(0.4f, dev.Voices[0].volume, 3);
        Assert.Equal(0.25f, dev.Voices[1].volume, 3);
        Assert.Equal(1f, dev.Voices[1].pan, 3);
        Assert.Equal(0f, dev.Voices[2].volume, 3);
        Audio.MasterVolume = 0f;   // audio switched off in the options
        host.Step();
        Assert.All(dev.Voices.Values, v => Assert.Equal(0f, v.volume));
        // Silence is not an ending: muted and out-of-range sounds go on playing.
        Assert.True(near.IsPlaying && mid.IsPlaying && far.IsPlaying);
        GC.KeepAlive(listener);
    }

    [Fact]
    public void DestroyedFollowTargetStopsItsSound()
    {
        var host = Boot(g => { g.Spatial = true; g.Loop = true; });
        var go = new GameObject("windmill");
        var s = Audio.Play3D("T", go.Transform)!.Value;
        int fired = 0;
        s.Finished += _ => fired++;
        host.Step(3);
        // The sound loops, so only the loss of its target can end it.
        World.Destroy(go);
        host.Step(2);
        Assert.False(s.IsPlaying);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void BrokenGroupEntriesAreLoggedAndTheRestLoad()
    {
        var host = Boot();
        // One fault each: A has a wrongly typed field and keeps the default for it, B has no clips
        // and C is no object, so both are dropped, and D's reversed pitch pair is put in order.
        Audio.LoadGroups("""{ "A": { "clips": ["half"], "loop": "yes" }, "B": { "clips": [] }, "C": 3, "D": { "clips": ["half"], "pitch": [2, 1] } }""", "g.json");
        Assert.True(Audio.GetGroup("A") is { Loop: false });
        Assert.Null(Audio.GetGroup("B"));
        Assert.Null(Audio.GetGroup("C"));
        Assert.True(Audio.GetGroup("D") is { PitchMin: 1, PitchMax: 2 });
        Assert.Contains(host.Log.Errors, e => e.Contains("'g.json', group 'A': field 'loop'"));
        Assert.Contains(host.Log.Errors, e => e.Contains("group 'B': no clips"));
        Audio.LoadGroups("{ not json", "bad.json");
        Assert.Contains(host.Log.Errors, e => e.StartsWith("Sound groups file 'bad.json' is not valid JSON"));
    }

    [Fact]
    public void DamagedClipFileIsLoggedOnceAndGivesNull()
    {
        var host = Boot();
        Assert.Null(AudioClip.FromWav("x", new byte[] { 1, 2, 3 }, out var error));
        Assert.Equal("not a RIFF/WAVE file", error);
        var wav = AudioClip.FromSamples(new short[] { 1, -2, 3 }, 8000, "w").ToWav();
        // Writing to WAV and reading back must return the samples unchanged, negative ones
        // included.
        Assert.Equal(new short[] { 1, -2, 3 }, AudioClip.FromWav("w", wav, out _)!.Samples);
        Audio.RegisterGroup(new SoundGroup { Name = "Missing", Variations = { new SoundVariation { Clip = "no_such_clip" } } });
        Assert.Null(Audio.Play("Missing"));
        Assert.Null(Audio.Play("Missing"));
        Assert.Equal(1, host.Log.Count("Sound clip 'sounds/no_such_clip' was not found."));
    }

    [Fact]
    public void AuthoredGroupsLoadAndEveryClipReads()
    {
        var host = TestHost.Boot();
        var names = Audio.GroupNames.ToList();
        foreach (var required in new[] { "UI_Button", "UI_HoleStart_Screen", "UI_HoleEnd_Screen", "UI_BallOOB", "SFX_Ball_Enter_Hole_Fast", "EnterHole", "AMB_England_Rain" })
            Assert.Contains(required, names);
        foreach (var n in names)
        {
            var g = Audio.GetGroup(n)!;
            // Group names must begin with one of these prefixes, EnterHole being the one full name
            // allowed.
            Assert.Matches("^(UI_|SFX_|AMB_|EnterHole$)", n);
            foreach (var v in g.Variations) Assert.True(Audio.GetClip(v.Clip) is { Length: > 0.01f }, $"{n}: clip {v.Clip}");
        }
        Assert.True(Audio.GetGroup("AMB_England_Rain")!.Loop);
        Assert.Empty(host.Log.Errors);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("unknown field"));
    }

    [Fact]
    public void HostDeviceOutlivesTheEngineResetButOtherBackendsDoNot()
    {
        // The window host opens the device before the engine boot resets every static.
        TestHost.Boot();
        var dev = new RecordingBackend();
        // An installed device survives later boots, so it must be closed even if an assertion
        // fails, or it would carry over into other tests.
        try
        {
            Audio.InstallDevice(dev);
            TestHost.Boot();
            Assert.True(Audio.DeviceAvailable);
        }
        finally { Audio.CloseDevice(); }
        Assert.False(Audio.DeviceAvailable);
        Audio.UseBackend(new RecordingBackend());
        TestHost.Boot();
        Assert.False(Audio.DeviceAvailable);
    }

    [Fact]
    public void PreloadedClipsAreInMemoryBeforeTheFirstPlay()
    {
        TestHost.Boot();
        Audio.PreloadClips();
        // The largest clip the content names: a first play of it must not read or decode it in the middle of play.
        var (group, size) = Audio.GroupNames
            .SelectMany(g => Audio.GetGroup(g)!.Variations.Select(v => (g, Audio.GetClip(v.Clip)?.Samples.Length ?? 0)))
            .MaxBy(x => x.Item2);
        // Over 10,000 16-bit samples take more than 20,000 bytes, so decoding during Play could
        // not fit in the 2,000 bytes allowed below.
        Assert.True(size > 10_000, "the content should hold a sizeable clip");
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.NotNull(Audio.Play(group));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 2_000);
    }

    [Fact]
    public void AHandleToAnEndedSoundNeverReachesTheSoundThatTookItsSlot()
    {
        var host = Boot(g => g.Loop = true);
        var old = Audio.Play("T")!.Value;
        int oldFinished = 0;
        old.Finished += _ => oldFinished++;
        old.Stop();
        host.Step();                                  // its Finished goes out; the slot is free from here
        Assert.Equal(1, oldFinished);
        var next = Audio.Play("T")!.Value;
        // The new sound may reuse the slot, but its handle must still differ from the old one.
        Assert.NotEqual(old, next);
        Assert.False(old.IsPlaying);
        Assert.Equal("", old.Group);

        // Calls through the ended handle must do nothing. The subscription counts too: attached to
        // the new sound by mistake, it would raise oldFinished to 2 when that one stops.
        old.Stop();
        old.FadeOut(0.1f);
        old.Volume = 0f;
        old.Finished += _ => oldFinished++;
        host.Step(3);
        Assert.True(next.IsPlaying);
        Assert.True(next.Volume > 0f);
        Assert.Equal(new[] { next }, Audio.Playing);

        int nextFinished = 0;
        next.Finished += _ => nextFinished++;
        next.Stop();
        host.Step();
        Assert.Equal((1, 1), (oldFinished, nextFinished));
        Assert.Equal(default(PlayingSound).IsPlaying, next.IsPlaying);
    }

    [Fact]
    public void StartingAndEndingSoundsAllocatesNothingOnceVoicesAreWarm()
    {
        var host = Boot();
        // Six steps outlast the 0.5 s clips, so each round ends all four of its sounds before the
        // next begins.
        void Round() { for (int i = 0; i < 4; i++) Audio.PlayAt("T", new Vector3(i, 0, 0)); host.Step(6); }
        // The first round may allocate while voices are created; only the later ones are measured.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < 5; r++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
