using System.Collections;
using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Golf;

/// <summary>
/// The one interface root, alive for the whole run: the root canvas, the title screen of the title scene, scene
/// loads behind a full-screen cover (tooltip, spinning icon, held until the new scene has reported itself, its
/// terrains are built and a minimum time has passed), the fade-up-and-down cover for restarts, the secret flash,
/// the confirm/cancel dialog, the touch markers, the hide toggle and the debug text. Its widgets are built in code
/// (<see cref="GameUIBuilder"/>) unless authored.
/// </summary>
[ExecutionOrder(1000)]
public partial class GameUI : View
{
    private static GameUI? _instance;
    private static Action? _popupConfirm, _popupCancel;

    private static int _instanceBoot;

    /// <summary>The root; a root left from an earlier engine boot in the same process (tests) does not count.</summary>
    public static GameUI? Instance => _instance.Alive() && _instanceBoot == EngineBoot.Generation ? _instance : null;

    private static void SetInstance(GameUI ui)
    {
        _instance = ui;
        _instanceBoot = EngineBoot.Generation;
    }

    /// <summary>Raised once, when the logo phase starts the title-scene load.</summary>
    public static event Action OnSplashSceneLoaded = () => { };

    /// <summary>Debug lines that arrived before any root existed.</summary>
    public static string QueuedDebugText = "";

    public RectTransform? UIHolder;
    private SplashScreenUI? _splashScreenUI;
    private InGameView? _inGameUI;
    private MapSelectorView? _mapSelectorUI;
    public Image? LoadingIcon;
    private bool _doneSplash;
    public Image? Logo;
    public string SplashScene = "";
    public string AltSplashScene = "";
    private bool _loadedSplashScene;
    public GameObject? CheatInUse;
    public CanvasGroup? FadeOverlay;
    private bool _waitingForSceneLoad;
    /// <summary>The root canvas: its rect is the reference size of the dialog's width, the touch markers and the stretchers.</summary>
    public Canvas? Canvas;
    public RectTransform?[] TouchIndicators = Array.Empty<RectTransform?>();
    /// <summary>The confirm/cancel dialog.</summary>
    public PopupUI? Popup;
    private int _numTouchesActive;
    private bool _showTouches;
    private readonly List<Terrain> _waitingTerrains = new();
    public string ButtonSound = "UI_Button";
    public Text? TooltipText;
    public RawImage? Vignette;
    public float VignetteAlphaLandscape = 0.92f;
    public float VignetteAlphaPortrait = 0.8f;
    public Text? DebugText;
    private float _lastUIToggleTime;
    private float _lastTapTime;
    private bool _showUI = true;
    /// <summary>The title screen's next scene; empty: the first authored hole (the course list is not built yet).</summary>
    public string TitleNextScene = "";
    /// <summary>Builds the start-up logo with the root (the boot scene's root has one).</summary>
    public bool ShowLogo;

    /// <summary>The root's two tutorial boxes (built with the root).</summary>
    public TutorialUI? PrimaryTutorialBox, SecondaryTutorialBox;

    /// <summary>The group over both boxes: see <see cref="TutorialBoxesSeen"/>.</summary>
    public CanvasGroup? TutorialBoxes;

    /// <summary>The primary box, for the camera, aim and shoot tutorials; null without a root (a bare test scene).</summary>
    public static TutorialUI? TutorialUI => Built()?.PrimaryTutorialBox;

    /// <summary>The second box, for the cancel-shot hint.</summary>
    public static TutorialUI? SecondaryTutorialUI => Built()?.SecondaryTutorialBox;

    // The boxes may be asked for before the scene's root has woken (a camera starting in the same frame).
    private static GameUI? Built()
    {
        var ui = Instance ?? World.FindObjectOfType<GameUI>();
        if (ui == null) return null;
        if (ui.Canvas == null) GameUIBuilder.BuildRoot(ui);
        return ui;
    }

    /// <summary>The popup's message while it shows, else null.</summary>
    public static string? PopupMessage { get; private set; }

    public bool LoadedSplashScene => _loadedSplashScene;

    public bool ShowingTouches => _showTouches;

    public bool IsWaitingForSceneLoad => _waitingForSceneLoad;

    public IReadOnlyList<Terrain> WaitingTerrains => _waitingTerrains;

    /// <summary>No terrain that started building is still waiting to report itself built or gone.</summary>
    public bool NoTerrainsWaiting => WaitingTerrainsEmpty();

    public SplashScreenUI? SplashScreenUI => _splashScreenUI.Alive() ? _splashScreenUI : null;

    public InGameView? InGameUI => _inGameUI.Alive() ? _inGameUI : null;

    /// <summary>The course-selection screen of the current scene, if any.</summary>
    public MapSelectorView? MapSelectorUI => _mapSelectorUI.Alive() ? _mapSelectorUI : null;

    /// <summary>Makes sure a persistent interface root exists: the scene's own one (even before its Awake), else a new one.</summary>
    public static GameUI EnsureInstance()
    {
        if (Instance != null) return _instance!;
        var authored = World.FindObjectOfType<GameUI>();
        if (authored != null) return authored;
        var go = new GameObject("GameUI");
        World.DontDestroyOnLoad(go);
        return go.AddComponent<GameUI>();
    }

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(_instance, this)) { World.Destroy(GameObject); return; }
        SetInstance(this);
        // The root lives as long as the process: it carries the loads from scene to scene.
        World.DontDestroyOnLoad(Transform.Root.GameObject);
        if (Canvas == null) GameUIBuilder.BuildRoot(this);
    }

    protected override void OnEnable()
    {
        if (Instance != null && !ReferenceEquals(_instance, this)) return;
        base.OnEnable();
        if (QueuedDebugText.Length > 0 && DebugText != null)
        {
            DebugText.GameObject.SetActive(true);
            DebugText.Value = QueuedDebugText;
            QueuedDebugText = "";
        }
        SetInstance(this);
        GameScene.OnSceneChanged -= InitUI;
        GameScene.OnSceneChanged += InitUI;
        _bootScene = Scenes.ActiveSceneName;
        if (Logo == null) InitUI();
        else StartRoutine(UpdateLogo());
        Scenes.SceneAwakened -= OnSceneAwakened;
        Scenes.SceneAwakened += OnSceneAwakened;
        Terrain.OnTerrainCreated -= TerrainDone;
        Terrain.OnTerrainDestroyed -= TerrainDone;
        Terrain.OnTerrainEnabled -= TerrainStarted;
        Terrain.OnTerrainCreated += TerrainDone;
        Terrain.OnTerrainDestroyed += TerrainDone;
        Terrain.OnTerrainEnabled += TerrainStarted;
    }

    private string? _bootScene;

    private int _sceneLoadsRunning;
    private bool _switchCover;
    private int _switchFrame;

    /// <summary>True while the cover is fully up: nothing drawn under it, stand-in overlay text included, is seen.</summary>
    public bool IsCovering => FadeOverlay.Alive() && FadeOverlay!.GameObject.ActiveSelf && FadeOverlay.Alpha >= 1f;

    /// <summary>
    /// A scene without a scene controller (an engine demo) still takes the logo away. A switch that did not come
    /// through <see cref="LoadSceneWithFade"/> (a scene asked for on the command line, a test) still gets the cover
    /// at once, from its first frame until its terrains are built: the switch frame draws the new tree before
    /// anything in it has started, and the terrain then builds over several frames.
    /// </summary>
    private void OnSceneAwakened(string name)
    {
        if (name != _bootScene && Logo.Alive()) { World.Destroy(Logo!.GameObject); Logo = null; }
        if (name == _bootScene || _sceneLoadsRunning > 0 || FadeOverlay == null) return;
        _switchCover = true;
        _switchFrame = Time.FrameCount;
        if (TooltipText != null) TooltipText.Value = "";
        FadeOverlay.GameObject.SetActive(true);
        SetCover(1f, true);
    }

    /// <summary>Drops the switch cover once the new scene has started and every terrain of it is built.</summary>
    private void UpdateSwitchCover()
    {
        if (!_switchCover) return;
        if (_sceneLoadsRunning > 0) { _switchCover = false; return; }
        if (Time.FrameCount <= _switchFrame || !WaitingTerrainsEmpty() || !AllTerrainsBuilt()) return;
        _switchCover = false;
        SetCover(0f, true);
        FadeOverlay?.GameObject.SetActive(false);
    }

    private static bool AllTerrainsBuilt()
    {
        foreach (var t in World.FindObjectsOfType<Terrain>())
            if (!t.IsCreated) return false;
        return true;
    }

    private void TerrainStarted(Terrain t) => _waitingTerrains.Add(t);

    private void TerrainDone(Terrain t) => _waitingTerrains.Remove(t);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
            GameScene.OnSceneChanged -= InitUI;
            Scenes.SceneAwakened -= OnSceneAwakened;
            Terrain.OnTerrainCreated -= TerrainDone;
            Terrain.OnTerrainDestroyed -= TerrainDone;
            Terrain.OnTerrainEnabled -= TerrainStarted;
        }
        base.OnDestroy();
    }

    /// <summary>Gives the scene its screen: the title screen once, in the first scene with a splash camera.</summary>
    private void InitUI()
    {
        if (Logo.Alive()) { World.Destroy(Logo!.GameObject); Logo = null; }
        if (_splashScreenUI.Alive()) World.Destroy(_splashScreenUI!.GameObject);
        _splashScreenUI = null;
        InGameView.RemoveCurrent();
        _inGameUI = null;
        _mapSelectorUI = null;
        // A new scene starts with both tutorial boxes hidden.
        PrimaryTutorialBox?.GameObject.SetActive(false);
        SecondaryTutorialBox?.GameObject.SetActive(false);
        if (!_doneSplash && World.FindObjectOfType<SplashCamera>() != null && UIHolder != null)
        {
            _doneSplash = true;
            var next = !string.IsNullOrEmpty(TitleNextScene) ? TitleNextScene : HoleFlowStandIn.AuthoredHoles().FirstOrDefault() ?? "";
            _splashScreenUI = GameUIBuilder.BuildTitleScreen(UIHolder, next);
        }
        else if (GameScene.CurrentHole != null && UIHolder != null) _inGameUI = InGameView.ShowUnder(UIHolder);
        // The course map builds its own screen with the scene (on a canvas of its own); the root keeps a hold of it.
        else _mapSelectorUI = World.FindObjectOfType<MapSelectorView>();
        _waitingForSceneLoad = false;
    }

    /// <summary>The logo: 6 s, or 2 s after a tap (in the frame of the tap when later), then the title scene.</summary>
    private IEnumerator UpdateLogo()
    {
        if (!Logo.Alive() || _loadedSplashScene) yield break;
        float m = 1f;
        bool tapped = false;
        while (_activeTime < 5f * m + 1f)
        {
            yield return null;
            // Another scene asked for meanwhile (--scene) took the logo away: no title scene over it.
            if (!Logo.Alive()) yield break;
            if (Input.GetMouseButtonDown(0) || InputHelper.PressedConfirmButton()) tapped = true;
            if (_activeTime > 1f && tapped) m = 0.2f;
        }
        _loadedSplashScene = true;
        string scene = !string.IsNullOrEmpty(AltSplashScene) && EngineRandom.Value < 0.5f ? AltSplashScene : SplashScene;
        LoadSceneWithFade(scene, 0f);
        try { OnSplashSceneLoaded?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "OnSplashSceneLoaded handler"); }
    }

    /// <summary>Loads a scene behind the cover, on the root's own routines so it outlives the scene that asked.</summary>
    public void LoadSceneWithFade(string scene, float initialDelay)
    {
        StartRoutine(DoSceneLoad(scene, initialDelay));
        CheatInUse?.SetActive(GameScene.Instance?.GameData?.HasUnlockedAllByCheat ?? false);
    }

    private void SetCover(float alpha, bool tooltipToo)
    {
        if (FadeOverlay != null) FadeOverlay.Alpha = alpha;
        if (tooltipToo && TooltipText != null) TooltipText.Color = new Color(TooltipText.Color.R, TooltipText.Color.G, TooltipText.Color.B, alpha);
    }

    private IEnumerator DoSceneLoad(string scene, float initialDelay)
    {
        _sceneLoadsRunning++;
        try
        {
            var steps = SceneLoadSteps(scene, initialDelay);
            while (steps.MoveNext()) yield return steps.Current;
        }
        finally { _sceneLoadsRunning--; }
    }

    private IEnumerator SceneLoadSteps(string scene, float initialDelay)
    {
        GameScene.IsFadingOutScene = true;
        var delay = new RealTimer(initialDelay);
        while (initialDelay > 0f && !delay.Expired) yield return null;

        string tip = "";
        var tips = GameScene.Instance?.GameData?.Tooltips;
        if (GameScene.Instance != null && GameScene.CurrentCourse != null && tips is { Length: > 0 })
            tip = Localization.Get(tips[EngineRandom.Range(0, tips.Length)] ?? "");
        if (TooltipText != null) TooltipText.Value = tip;
        SetCover(FadeOverlay?.Alpha ?? 0f, false);
        if (TooltipText != null) TooltipText.Color = new Color(TooltipText.Color.R, TooltipText.Color.G, TooltipText.Color.B, 0f);
        if (!GameData.AudioOn)
            foreach (var s in Audio.Playing.ToList())
                if (s.Bus == "SFX") s.Stop();

        yield return FadeUp(tooltipToo: true);

        _waitingForSceneLoad = true;
        Scenes.LoadSceneAsync(scene);
        float waited = 0f, iconTime = 0f;
        float minimum = tip.Length > 0 && EngineRandom.Range(0, 10) == 0 ? 3f : 2f;
        while (!(!_waitingForSceneLoad && WaitingTerrainsEmpty() && waited >= minimum))
        {
            yield return null;
            waited += Time.DeltaTime;
            if (waited > 1f && LoadingIcon != null)
            {
                LoadingIcon.GameObject.SetActive(true);
                iconTime += Time.DeltaTime;
                if (iconTime > 0.1f)
                {
                    iconTime = 0f;
                    var e = LoadingIcon.Transform.LocalEulerAngles;
                    LoadingIcon.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z - 30f);
                }
            }
        }
        LoadingIcon?.GameObject.SetActive(false);
        yield return FadeDown(tooltipToo: true);
    }

    private bool WaitingTerrainsEmpty()
    {
        _waitingTerrains.RemoveAll(t => !t.Alive());
        return _waitingTerrains.Count == 0;
    }

    /// <summary>Cover on, opacity up over 0.5 s of real time (the last frame sets 1).</summary>
    private IEnumerator FadeUp(bool tooltipToo)
    {
        FadeOverlay?.GameObject.SetActive(true);
        var t = new RealTimer(0.5f);
        yield return null;
        while (true)
        {
            bool done = t.Expired;
            SetCover(done ? 1f : t.ElapsedFraction, tooltipToo);
            if (done) yield break;
            yield return null;
        }
    }

    /// <summary>Opacity down over 0.5 s of real time, then the cover off.</summary>
    private IEnumerator FadeDown(bool tooltipToo)
    {
        var t = new RealTimer(0.5f);
        yield return null;
        while (true)
        {
            bool done = t.Expired;
            SetCover(done ? 0f : 1f - t.ElapsedFraction, tooltipToo);
            if (done) { FadeOverlay?.GameObject.SetActive(false); yield break; }
            yield return null;
        }
    }

    /// <summary>Covers the screen, runs <paramref name="onFadeUp"/> under the cover, waits, and uncovers.</summary>
    public void FadeUpAndDown(Action? onFadeUp, float initialDelay, float waitTime) => StartRoutine(DoFadeUpAndDown(onFadeUp, initialDelay, waitTime));

    private IEnumerator DoFadeUpAndDown(Action? onFadeUp, float initialDelay, float waitTime)
    {
        GameScene.IsFadingOutScene = true;
        var delay = new RealTimer(initialDelay);
        while (initialDelay > 0f && !delay.Expired) yield return null;
        if (TooltipText != null) TooltipText.Value = "";
        yield return FadeUp(tooltipToo: false);
        yield return null;
        try { onFadeUp?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Fade-up handler"); }
        yield return Wait.Seconds(waitTime);
        yield return FadeDown(tooltipToo: false);
        GameScene.IsFadingOutScene = false;
    }
}
