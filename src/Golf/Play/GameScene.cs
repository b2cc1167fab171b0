using System.Collections;
using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// The one persistent controller of the running game. The first copy becomes <see cref="Instance"/>, survives scene
/// loads and runs the start-up; every later scene's copy removes itself and asks the persistent one to initialise
/// for the new scene. Holds the play state every area reads, raises the game events, publishes the game clock to
/// shaders and plays the hole's ambience through weighted channels.
/// </summary>
[ExecutionOrder(-1000)]
public class GameScene : Behaviour
{
    public const int MAX_PLAYERS = 4;
    public const string GameTimeShaderValue = "_GAME_TIME";

    public delegate void ScoreChangedDelegate(int newScore);
    public delegate void CompletedCourseDelegate();
    public delegate void HoleWonDelegate(GolfHole? hole, HoleData? secretHole);
    public delegate void HolePostWonDelegate(GolfHole? hole);
    public delegate void SceneChangedDelegate();
    public delegate void ResetMapDelegate();

    /// <summary>One ambience channel: what may play on it, and the wait before the next sound.</summary>
    public class AudioChannel
    {
        public GameRealTimer Timer = new(0f);
        public List<BackgroundAudioData.AudioDataEntry> Data = new();
        public bool CanPlay = true;
        public AudioData? CurrentAudio;
        public int TotalWeighting;
        internal PlayingSound? Playing;
        internal Action<PlayingSound>? FinishedHandler;
    }

    private static GameScene? _instance;
    private static int _currentScore;

    public static GameScene? Instance => _instance.Alive() ? _instance : null;
    public static int CurrentScore => _currentScore;

    public static readonly List<PlayerInfo> Players = new();
    public static int NumPlayers = 2;
    public static int CurrentPlayerIdx;
    public static HoleData? LastHole;
    public static CourseData? LastCourse;
    public static int HoleIndex;
    public static int CourseIndex;
    public static HoleData? CurrentHole;
    public static CourseData? CurrentCourse;
    public static float CurrentHoleTime;
    public static bool InPassAndPlay;
    public static bool InOnlineGame;
    public static bool WatchingReplay;
    public static bool IsFadingOutScene;

    public static event ScoreChangedDelegate? OnScoreChanged;
    public static event CompletedCourseDelegate? OnCompletedCourse;
    public static event HoleWonDelegate? OnHoleWon;
    public static event HolePostWonDelegate? OnHolePostWon;
    public static event SceneChangedDelegate? OnSceneChanged;
    public static event ResetMapDelegate? OnResetMap;

    /// <summary>Draws for the ambience; tests seed it to check the weights.</summary>
    public static Random AmbienceRandom = new();

    public static bool InMultiplayerGame => InPassAndPlay || InOnlineGame;

    /// <summary>The seat on the tee, or null before the seats exist.</summary>
    public static PlayerInfo? CurrentPlayer =>
        CurrentPlayerIdx >= 0 && CurrentPlayerIdx < Players.Count ? Players[CurrentPlayerIdx] : null;

    public GameData? GameData;
    /// <summary>Template of the object that lives beside the audio engine for the whole run (optional).</summary>
    public GameObject? AudioManagerPrefab;
    public bool InChampionshipMode;
    public bool InTimedMode;

    private Vector3 _startBallPos;
    private Quaternion _startBallRot = Quaternion.Identity;
    private BackgroundAudioData? _backgroundAudio;
    private readonly Dictionary<int, AudioChannel> _channels = new();
    private bool _initialised;
    private GameObject? _audioManager;

    /// <summary>The ambience channels by id (read-only view for the interface and tests).</summary>
    public IReadOnlyDictionary<int, AudioChannel> Channels => _channels;

    /// <summary>The ambience now installed, or null.</summary>
    public BackgroundAudioData? BackgroundAudio => _backgroundAudio;

    public Vector3 StartBallPos => _startBallPos;

    protected override void Awake()
    {
        if (Instance != null)
        {
            // A later scene's copy: it never runs anything else, the persistent one takes over the scene.
            World.DestroyImmediate(GameObject);
            Instance.Init();
            _currentScore = 0;
            return;
        }
        StartUp();
    }

    protected override void OnEnable()
    {
        if (!ReferenceEquals(_instance, this) || _initialised) return;
        _initialised = true;
        Init();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        GolfBall.OnLaunched -= OnLaunchBall;
        _instance = null;
    }

    private void StartUp()
    {
        CreatePlayers();
        Localization.CurrentLanguage = Prefs.HasKey("Language") ? Prefs.GetString("Language", "") : Localization.DeviceLanguage;
        World.DontDestroyOnLoad(GameObject);
        _instance = this;
        PlayerData.Load();
        SetTargetFramerate();
        GolfBall.OnLaunched -= OnLaunchBall;
        GolfBall.OnLaunched += OnLaunchBall;
        if (AudioManagerPrefab.Alive())
        {
            _audioManager = World.Instantiate(AudioManagerPrefab!);
            World.DontDestroyOnLoad(_audioManager);
        }
        UpdateAudioVolume();
        SocialConfig.Init(GameData?.Social);
        Multiplayer.Init();
        _currentScore = 0;
    }

    /// <summary>Creates the four seats, each numbered and reset.</summary>
    public static void CreatePlayers()
    {
        Players.Clear();
        for (int i = 0; i < MAX_PLAYERS; i++)
        {
            var p = new PlayerInfo { Index = i };
            p.Reset();
            Players.Add(p);
        }
    }

    /// <summary>Per-scene initialisation: current hole and course, start pose, ambience.</summary>
    public void Init()
    {
        IsFadingOutScene = false;
        string name = Scenes.ActiveSceneName;
        LastHole = CurrentHole;
        if (CurrentCourse != null) LastCourse = CurrentCourse;
        CourseData? course = null;
        int holeIndex = 0, courseIndex = 0;
        CurrentHole = GameData?.GetHoleFromSceneName(name, out course, out holeIndex, out courseIndex);
        if (CurrentHole == null)
        {
            course = GameData?.GetCourseFromSceneName(name, out courseIndex);
            holeIndex = 0;
            if (course == null) courseIndex = 0;
        }
        CurrentCourse = course;
        HoleIndex = holeIndex;
        CourseIndex = courseIndex;
        CurrentHoleTime = 0;
        Raise(OnSceneChanged, "OnSceneChanged");
        var ball = World.FindObjectOfType<GolfBall>();
        if (ball != null)
        {
            _startBallPos = ball.Transform.Position;
            _startBallRot = ball.Transform.Rotation;
            GameData?.StartHole();
        }
        GA.Reset();
        StartSoundsForHole(CurrentHole?.BackgroundAudio);
    }

    /// <summary>Sets the stroke count without raising an event (the replay).</summary>
    public static void SetCurrentScore(int newScore) => _currentScore = newScore;

    /// <summary>60 fps on a multi-core machine at the High level, else 30.</summary>
    public static void SetTargetFramerate()
    {
        Application.TargetFrameRate = Device.ProcessorCount > 1 && GameData.QualityType == QualitySettingData.Setting.High ? 60 : 30;
    }

    public static void UpdateAudioVolume() => Audio.MasterVolume = GameData.AudioOn ? 1f : 0f;

    /// <summary>The ball's launched event: one more stroke.</summary>
    public void OnLaunchBall()
    {
        _currentScore++;
        RaiseScoreChanged();
    }

    /// <summary>The mulligan and other stroke changes that must be shown.</summary>
    public static void RaiseScoreChanged()
    {
        var h = OnScoreChanged;
        if (h == null) return;
        try { h(_currentScore); }
        catch (Exception e) { Log.Exception(e, "OnScoreChanged handler"); }
    }

    /// <summary>Restarts the current hole.</summary>
    public void ResetGame()
    {
        GA.Reset();
        var ball = World.FindObjectOfType<GolfBall>();
        if (ball != null)
        {
            ball.Transform.SetParent(null, true);
            ball.Transform.Position = _startBallPos;
            ball.Transform.Rotation = _startBallRot;
            GameData?.StartHole();
            ball.Reset();
        }
        Raise(OnResetMap, "OnResetMap");
        _currentScore = 0;
        RaiseScoreChanged();
        CurrentHoleTime = 0;
        if (!InMultiplayerGame)
            foreach (var p in Players) p.Reset();
    }

    /// <summary>Raised by the ball when it reaches the bottom of the cup (and by the replay and the secret hunt).</summary>
    public static void RaiseHoleWon(GolfHole? hole, HoleData? secretHole)
    {
        var h = OnHoleWon;
        if (h == null) return;
        try { h(hole, secretHole); }
        catch (Exception e) { Log.Exception(e, "OnHoleWon handler"); }
    }

    public static void RaiseHolePostWon(GolfHole? hole)
    {
        var h = OnHolePostWon;
        if (h == null) return;
        try { h(hole); }
        catch (Exception e) { Log.Exception(e, "OnHolePostWon handler"); }
    }

    public static void RaiseCompletedCourse() => Raise(OnCompletedCourse, "OnCompletedCourse");

    private static void Raise(Delegate? handler, string what)
    {
        if (handler == null) return;
        try { handler.DynamicInvoke(); }
        catch (System.Reflection.TargetInvocationException e) { Log.Exception(e.InnerException ?? e, what + " handler"); }
    }

    // Reused lists: the flag is shown or hidden as a shot comes to rest.
    private static readonly List<GolfHole> _holes = new();
    private static readonly List<ShadowDrawTarget> _shadowTargets = new();

    /// <summary>Shows or hides the flag of every cup in the scene; a change refreshes the frozen shadows.</summary>
    public static void SetFlagActive(bool active)
    {
        bool changed = false;
        World.FindObjectsOfType(_holes);
        foreach (var hole in _holes)
        {
            if (!hole.FlagPole.Alive() || hole.FlagPole!.ActiveSelf == active) continue;
            hole.SetFlagActive(active);
            changed = true;
        }
        _holes.Clear();   // holds no hole past its scene
        if (changed && Instance != null) Instance.RefreshShadows();
    }

    // The frozen shadows switched on for a flag change, with their draw counts then. One refresh at a time: a second
    // change within it joins it.
    private readonly List<(ShadowDrawTarget target, int count)> _refreshing = new();
    private int _refreshWaited;

    /// <summary>
    /// Redraws the frozen projected shadows once so they show the new flag state: each frozen draw target and its
    /// shadow renderer are switched on until it has drawn (in a late update), then off again (<see cref="StepShadowRefresh"/>).
    /// Targets that are live already redraw every frame and are left as they are.
    /// </summary>
    private void RefreshShadows()
    {
        World.FindObjectsOfType(_shadowTargets);
        foreach (var t in _shadowTargets)
        {
            int at = RefreshingIndex(t);
            // Still on from the change before: it must draw once more, for this one.
            if (at >= 0) { _refreshing[at] = (t, t.RenderCount); continue; }
            if (t.Enabled && (t.ShadowRenderer == null || t.ShadowRenderer.Enabled)) continue;
            _refreshing.Add((t, t.RenderCount));
            t.Enabled = true;
            if (t.ShadowRenderer != null) t.ShadowRenderer.Enabled = true;
        }
        _shadowTargets.Clear();
        _refreshWaited = 0;
    }

    private int RefreshingIndex(ShadowDrawTarget t)
    {
        for (int i = 0; i < _refreshing.Count; i++) if (ReferenceEquals(_refreshing[i].target, t)) return i;
        return -1;
    }

    /// <summary>
    /// Freezes the refreshed shadows again once each has drawn, or after three frames. A change made in an update
    /// is drawn in that frame's late update; one made between frames, in the next one's.
    /// </summary>
    private void StepShadowRefresh()
    {
        if (_refreshing.Count == 0) return;
        bool waiting = false;
        foreach (var (t, count) in _refreshing) waiting |= t.Alive() && t.RenderCount == count;
        if (waiting && ++_refreshWaited < 3) return;
        foreach (var (t, _) in _refreshing)
        {
            if (!t.Alive()) continue;
            if (t.ShadowRenderer != null) t.ShadowRenderer.Enabled = false;
            t.Enabled = false;
        }
        _refreshing.Clear();
    }

    protected override void Update()
    {
        StepShadowRefresh();
        InputHelper.Update();
        Shader.SetGlobalFloat(GameTimeShaderValue, Time.TimeSinceStart);
        UpdateAmbience();
    }

    // ---- ambience ----

    private void UpdateAmbience()
    {
        if (_backgroundAudio == null || IsFadingOutScene || !GameData.AudioOn) return;
        foreach (var channel in _channels.Values)
        {
            if (!channel.CanPlay || !channel.Timer.Expired) continue;
            var entry = ChooseEntry(channel, AmbienceRandom);
            var sound = entry?.Audio?.Sound;
            if (entry == null || string.IsNullOrEmpty(sound)) continue;
            var playing = Audio.Play(sound!, 1f);
            if (playing == null)
            {
                Audio.StopAll(sound!);
                playing = Audio.Play(sound!, 1f);
                if (playing == null) continue;
            }
            channel.CanPlay = false;
            channel.CurrentAudio = entry.Audio;
            channel.Playing = playing;
            channel.FinishedHandler ??= FinishedHandlerOf(channel);
            playing.Value.Finished += channel.FinishedHandler;
        }
    }

    /// <summary>Weighted choice: the first entry whose running weight sum passes b + 1, else the first entry.</summary>
    public static BackgroundAudioData.AudioDataEntry? ChooseEntry(AudioChannel channel, Random random)
    {
        if (channel.Data.Count == 0) return null;
        int b = channel.TotalWeighting > 0 ? random.Next(channel.TotalWeighting) : 0;
        int sum = 0;
        foreach (var e in channel.Data)
        {
            sum += e.Weighting;
            if (sum > b + 1) return e;
        }
        return channel.Data[0];
    }

    // Made in a method of its own: a lambda in the loop would capture the loop's channel and allocate its closure on
    // every pass, every frame, whether a sound starts or not.
    private static Action<PlayingSound> FinishedHandlerOf(AudioChannel channel) => _ => OnChannelFinished(channel);

    private static void OnChannelFinished(AudioChannel channel)
    {
        channel.CanPlay = true;
        channel.Playing = null;
        var a = channel.CurrentAudio;
        if (a != null) channel.Timer.Start(RandomDelay(a));   // re-armed, not replaced: an ambience ending in play allocates nothing
    }

    // A timer of 0 s (or less) never expires: an ambience authored without a delay would fall silent for good.
    private static float RandomDelay(AudioData a)
    {
        float d = a.MinDelay + (float)AmbienceRandom.NextDouble() * (a.MaxDelay - a.MinDelay);
        return float.IsFinite(d) && d > 0.01f ? d : 0.01f;
    }

    /// <summary>Installs an ambience (may be none); channels whose sound belongs to the new one play on.</summary>
    public void StartSoundsForHole(BackgroundAudioData? audioEntries)
    {
        if (ReferenceEquals(audioEntries, _backgroundAudio)) return;
        var entries = audioEntries?.Entries ?? Array.Empty<BackgroundAudioData.AudioDataEntry?>();
        foreach (var id in _channels.Keys.ToList())
        {
            var channel = _channels[id];
            var current = channel.CurrentAudio;
            if (current != null && entries.Any(e => e != null && ReferenceEquals(e.Audio, current))) continue;
            if (current != null && !string.IsNullOrEmpty(current.Sound)) Audio.FadeOutAll(current.Sound!, 0.5f);
            if (channel.Playing != null && channel.FinishedHandler != null) channel.Playing.Value.Finished -= channel.FinishedHandler;
            _channels.Remove(id);
        }
        if (audioEntries != null)
        {
            foreach (var entry in entries)
            {
                if (entry?.Audio == null)
                {
                    Log.Warn("An ambience entry has no audio record; it is skipped.");
                    continue;
                }
                if (!_channels.TryGetValue(entry.Audio.ChannelId, out var channel))
                {
                    channel = new AudioChannel
                    {
                        Timer = new GameRealTimer(entry.Audio.StartImmediately ? 0.01f : RandomDelay(entry.Audio)),
                    };
                    _channels[entry.Audio.ChannelId] = channel;
                }
                channel.Data.Add(entry);
            }
            foreach (var channel in _channels.Values) channel.TotalWeighting = channel.Data.Sum(e => e.Weighting);
        }
        _backgroundAudio = audioEntries;
    }

    internal static void ResetStatics()
    {
        _instance = null;
        _currentScore = 0;
        Players.Clear();
        NumPlayers = 2;
        CurrentPlayerIdx = 0;
        LastHole = null;
        LastCourse = null;
        HoleIndex = CourseIndex = 0;
        CurrentHole = null;
        CurrentCourse = null;
        CurrentHoleTime = 0;
        InPassAndPlay = InOnlineGame = WatchingReplay = IsFadingOutScene = false;
        OnScoreChanged = null;
        OnCompletedCourse = null;
        OnHoleWon = null;
        OnHolePostWon = null;
        OnSceneChanged = null;
        OnResetMap = null;
        AmbienceRandom = new Random();
    }
}
