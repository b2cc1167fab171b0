using System.Collections;
using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Golf;

/// <summary>
/// The screen of every hole: stroke count and par, the title banner, the course timer in timed mode, the current
/// player in multiplayer, the secret-hunt counter, the out-of-bounds notice and the cancel-shot hint; the pause
/// panel with restart, quit or retire and the mulligan; and, when the ball drops in, the end-of-hole results and
/// the way on (next player, next hole, a secret hole, or back to the menus). Its widgets are built in code
/// (<see cref="InGameViewBuilder"/>) unless authored.
/// </summary>
public partial class InGameView : View
{
    public GameObject? WatchvideoUI;
    public Text? ParText;
    public Text? ScoreText;
    public Text? SecondsText;
    public Text? MinutesText;
    public GameObject? TotalTimeBlock;
    /// <summary>The timer block's opacity: see <see cref="ClockSeen"/>.</summary>
    public CanvasGroup? TotalTimeGroup;
    public Text? TitleText;
    public Image? TitleTextBG;
    public GameObject? WinUIContent;
    public GameObject? WinUI;
    public Button? RestartButton;
    public Text? HoleName;
    public Image? VertWinPanel;
    public float VertWinPanelStartY = -1000f;
    public float VertWinPanelEndY;
    public Text? WinUIHeaderText;
    public Text? WinUIHeaderTextPortrait;
    public Text? ScoreHeaderText;
    public GameObject? NewBestBlock;
    public Text? ScoreDiffText;
    public Button? FreePlayNextButton;
    public GameObject? ChampionshipWinUI;
    public Button? ChampionshipNextButton;
    public ParBoard? ChampionshipParBoard;
    public Button? MulliganButton;
    public GameObject? ChampionshipButtonsGroup;
    public GameObject? MultiplayerButtonsGroup;
    public Button? MPNextButton;
    public GameObject? FinishMPGroup;
    public Transform? WinMultiplayerScoresHolder;
    public ParBoard? WinMultiplayerScorePrefab;
    public Color WinnerColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Text? WinPlayerTurnText;
    public GameObject? PassDeviceGroup;
    public Text? PassDeviceText;
    public GameObject? TimedWinUI;
    public Text? TimedCurrentTimeText;
    public Text? TimedTargetTimeText;
    public GameObject? SecretFoundUI;
    public Button? SecretNextButton;
    public GameObject? CheatUnlockedUI;
    public Button? CheatUnlockedNextButton;
    public Sprite? IncompleteStarSource;
    public Sprite? CompleteStarSource;
    public Sprite? PreviouslyCompleteStarSource;
    public GameObject? StarsGroup;
    public Image?[] Stars = Array.Empty<Image?>();
    private bool _paused;
    // Whether the scene has a secret hunt to count: without one the counter never shows.
    private bool _huntActive;
    public RectTransform? PauseOptions;
    public Button? PauseButton;
    public Image? PauseIcon;
    public float PauseOptionsClosedY = 95f;
    public float PauseOptionsOpenY = 21f;
    private float _currentPauseOptionsY;
    private int _par;
    private HoleData? _secretHole;
    public string TitleBannerSound = "UI_HoleStart_Screen";
    public string SlidingPanelSound = "UI_HoleEnd_Screen";
    public string BallOOBSound = "UI_BallOOB";
    public string StarSound = "UI_Star";
    public string NewBestSound = "UI_NewBest";
    public string NewCourseSound = "UI_NewCourse";
    public CanvasGroup? OOBGroup;
    public GameObject? CancelShot;
    private bool _winUIActive;
    public GameObject? CourseUnlockedGroup;
    public Text? CourseUnlockedNameText;
    public Image? CourseUnlockedImage;
    public GameObject? ChampionshipUnlockedGroup;
    public Text? TotalStars;
    public GameObject? TotalStarsGroup;
    public Text? PlayerTurnText;
    public Text? PausedPlayerTurnText;
    public GameObject? MPPausedGroup;
    public Transform? ParBoardsHolder;
    private readonly List<ParBoard> _parBoards = new();
    public float StarAnimStartDelay = 0.6f;
    public float StarAnimDelay = 0.6f;
    private bool _playedMulligan;
    private int _cachedScore;
    private readonly List<ParBoard> _winScreenParBoards = new();
    public GameObject? ReplayControls;
    private bool _skipReplay;
    private bool _finishedWinUI;
    public GameObject? SecretsGroup;
    public Image? SecretImage;
    public Text? SecretsFoundText;
    /// <summary>The pause panel's leaderboard button: only championship and timed mode have a board.</summary>
    public Button? LeaderboardButton;

    public bool Paused => _paused;

    /// <summary>The results content is up: the game clock stays stopped until a button moves on.</summary>
    public bool ResultsShowing => _winUIActive && IsOn(WinUIContent);
    public bool WinUIActive => _winUIActive;
    public bool FinishedWinUI => _finishedWinUI;
    public bool PlayedMulligan => _playedMulligan;
    public float CurrentPauseOptionsY => _currentPauseOptionsY;
    public HoleData? SecretHoleToPlay => _secretHole;
    public IReadOnlyList<ParBoard> PauseParBoards => _parBoards;
    public IReadOnlyList<ParBoard> WinScreenParBoards => _winScreenParBoards;

    private static GameScene? Controller => GameScene.Instance;
    private static bool InChampionshipMode => Controller?.InChampionshipMode ?? false;
    private static bool InTimedMode => Controller?.InTimedMode ?? false;

    private static void SetActive(GameObject? go, bool on)
    {
        if (go.Alive()) go!.SetActive(on);
    }

    private static void SetActive(Component? c, bool on)
    {
        if (c.Alive()) c!.GameObject.SetActive(on);
    }

    private static bool IsOn(GameObject? go) => go.Alive() && go!.ActiveSelf;

    private static void SetText(Text? t, string value)
    {
        if (t.Alive()) t!.Value = value;
    }

    /// <summary>Selects a button for the pad (only in gamepad mode, as every caller asks).</summary>
    private static void SelectForPad(Button? b)
    {
        if (InputHelper.IsUsingGamepad && b.Alive()) EventSystem.Current?.SetSelected(b!.GameObject);
    }

    private static void SetTimeRunning(bool running)
    {
        Time.TimeScale = running ? 1f : 0f;
        TimeHelper.Paused = !running;
    }

    // ---- one screen per hole scene ----

    private static InGameView? _current;

    /// <summary>The screen of the hole now playing, or null.</summary>
    public static InGameView? Current => _current.Alive() ? _current : null;

    /// <summary>Gives every scene with a current hole its screen (and takes the last one away).</summary>
    public static void Install()
    {
        GameScene.OnSceneChanged -= ShowForScene;
        GameScene.OnSceneChanged += ShowForScene;
    }

    // The interface root hands each scene its screen; without a root the screen sets itself up here, on a canvas
    // of the scene's own.
    private static void ShowForScene()
    {
        if (GameUI.Instance != null) return;
        RemoveCurrent();
        if (GameScene.CurrentHole == null) return;
        var canvas = UiFactory.Canvas(OwnCanvasName, sortOrder: 5);
        if (EventSystem.Current == null) new GameObject("EventSystem").AddComponent<EventSystem>();
        ShowUnder(canvas.GetComponent<RectTransform>()!);
    }

    /// <summary>Builds the screen under <paramref name="holder"/> and makes it the current one.</summary>
    public static InGameView ShowUnder(RectTransform holder)
    {
        _current = InGameViewBuilder.Build(holder);
        _current.GameObject.SetActive(true);
        return _current;
    }

    /// <summary>Takes the current screen away at once, so the next one never meets it.</summary>
    public static void RemoveCurrent()
    {
        var old = Current;
        if (old != null)
        {
            var parent = old.Transform.Parent?.GameObject;
            World.DestroyImmediate(parent != null && parent.Name == OwnCanvasName ? parent : old.GameObject);
        }
        _current = null;
    }

    private const string OwnCanvasName = "InGameCanvas";

    internal static void ResetStatics()
    {
        _current = null;
        LastRequestedScene = null;
    }

    // ---- entering the hole ----

    protected override void OnEnable()
    {
        base.OnEnable();

        SetActive(SecretsGroup, false);
        ShowActiveHunt();

        SetTimeRunning(true);

        var hole = GameScene.CurrentHole;
        if (hole != null)
        {
            _par = hole.Par;
            SetText(ParText, Localization.Format("LOC_Game_Par", _par));
            string title = HoleTitle(hole, GameScene.CurrentCourse);
            SetText(TitleText, title);
            SetText(HoleName, title);
            StartRoutine(ShowTitleBanner());
        }
        SetActive(HoleName, false);
        SetText(ScoreText, "0");
        _cachedScore = 0;

        Subscribe();

        if (PauseOptions.Alive()) PauseOptions!.AnchoredPosition = new Vector2(PauseOptions.AnchoredPosition.X, PauseOptionsClosedY);
        _currentPauseOptionsY = PauseOptionsClosedY;
        SetActive(PauseOptions, false);

        SetActive(MPPausedGroup, false);
        SetActive(WinUI, false);
        SetActive(ChampionshipWinUI, false);
        SetActive(WinPlayerTurnText, false);
        SetActive(PassDeviceGroup, false);
        SetActive(TimedWinUI, false);
        SetActive(WinUIContent, false);
        SetActive(VertWinPanel, false);

        for (int i = 0; i < GameScene.NumPlayers && WinMultiplayerScorePrefab.Alive() && ParBoardsHolder.Alive(); i++)
        {
            var card = NewCard(ParBoardsHolder!);
            card.GameObject.SetActive(false);
            _parBoards.Add(card);
        }

        if (!GameScene.WatchingReplay) SetActive(ReplayControls, false);
        ShowCurrentPlayerName();
        if (InChampionshipMode || InTimedMode) SetActive(RestartButton, false);
        SetActive(LeaderboardButton, InChampionshipMode || InTimedMode);
        SetActive(MulliganButton, false);
        SetActive(TotalTimeBlock, InTimedMode);
        if (InTimedMode) RefreshTimerText();
        SetActive(OOBGroup, false);
        SetActive(CancelShot, false);
        GA.StartHole();
    }

    /// <summary>The hole's localised name, or the course name and the hole's 1-based place in its course.</summary>
    public static string HoleTitle(HoleData hole, CourseData? course)
    {
        if (!string.IsNullOrEmpty(hole.Name)) return Localization.Get(hole.Name!);
        string courseName = course?.Name != null ? Localization.Get(course.Name) : "";
        int position = (course?.GetIndex(hole) ?? -1) + 1;
        return Localization.Format("LOC_Game_HoleTitle", courseName, position);
    }

    private ParBoard NewCard(Transform holder)
    {
        var card = World.Instantiate(WinMultiplayerScorePrefab!, holder, false);
        card.Transform.LocalPosition = Vector3.Zero;
        card.Transform.LocalScale = Vector3.One;
        return card;
    }

    private void Subscribe()
    {
        Unsubscribe();
        GameScene.OnScoreChanged += OnScoreChanged;
        GameScene.OnHoleWon += OnHoleWon;
        PlayerCamera.OnShowCancelShotPromptChanged += OnShowCancelShotPromptChanged;
        GolfBall.OnOutOfBounds += OnOutOfBounds;
        SecretObjectController.OnSecretObjectFound += OnHuntFound;
        Multiplayer.OnTurnRefused += OnTurnRefused;
    }

    private void Unsubscribe()
    {
        GameScene.OnScoreChanged -= OnScoreChanged;
        GameScene.OnHoleWon -= OnHoleWon;
        PlayerCamera.OnShowCancelShotPromptChanged -= OnShowCancelShotPromptChanged;
        GolfBall.OnOutOfBounds -= OnOutOfBounds;
        SecretObjectController.OnSecretObjectFound -= OnHuntFound;
        Multiplayer.OnTurnRefused -= OnTurnRefused;
    }

    // The screen's own disable step: the game events go, the screen-size handler stays until the screen goes.
    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    /// <summary>The current player's name on screen and in the pause panel, in a multiplayer game only.</summary>
    private void ShowCurrentPlayerName()
    {
        if (GameScene.InMultiplayerGame)
        {
            string name = GameScene.CurrentPlayer?.PlayerName ?? "";
            SetActive(PlayerTurnText, true);
            SetText(PlayerTurnText, name);
            SetText(PausedPlayerTurnText, name);
        }
        else SetActive(PlayerTurnText, false);
    }

    // ---- game events ----

    private void OnScoreChanged(int newScore)
    {
        SetText(ScoreText, Localization.Number(newScore));
        _cachedScore = newScore;
        ApplyMulliganRule();
    }

    private void OnHoleWon(GolfHole? hole, HoleData? secretHole)
    {
        if (_winUIActive) return;
        SetActive(WatchvideoUI, false);
        StartRoutine(ShowWinUI(hole, secretHole));
    }

    private void OnShowCancelShotPromptChanged(bool show)
    {
        SetActive(CancelShot, show);
        // The hint says what cancels with the input in use: letting go, the pad's A or the Enter key.
        if (show && CancelShot.Alive())
        {
            var text = CancelShot!.GetComponentInChildren<Text>();
            if (text != null) text.Value = Localization.Get(InputHelper.IsUsingGamepad ? InputHelper.PadTextKey("LOC_Game_CancelShot_Pad") : "LOC_Game_CancelShot");
        }
    }

    private void OnOutOfBounds() => StartRoutine(ShowOutOfBounds());

    /// <summary>The mulligan shows in a multiplayer game, once a stroke is played, until used, never during results or replays.</summary>
    public static bool MulliganVisible(bool multiplayer, bool playedMulligan, bool winUIActive, int strokes, bool watchingReplay) =>
        multiplayer && !playedMulligan && !winUIActive && strokes >= 1 && !watchingReplay;

    private void ApplyMulliganRule() =>
        SetActive(MulliganButton, MulliganVisible(GameScene.InMultiplayerGame, _playedMulligan, _winUIActive, _cachedScore, GameScene.WatchingReplay));

    // ---- frame step ----

    public override void UpdateView()
    {
        if ((PlayerCamera.IntroCameraFinished || _skipReplay) && Time.TimeScale > 0f && !_winUIActive)
        {
            var player = GameScene.CurrentPlayer;
            if (player != null) player.TotalCourseTime += Time.DeltaTime;
            GameScene.CurrentHoleTime += Time.DeltaTime;
            if (InTimedMode) RefreshTimerText();
        }
        // The back button also opens the panel over the results, but it must not start the game clock again:
        // TogglePause leaves the clock stopped while the results show.
        if ((!_winUIActive && InputHelper.PressedMenuButton()) || InputHelper.PressedBackButton())
        {
            if (!GameUI.PopupVisible()) OnTogglePause();
        }
        else if (InputHelper.PressedConfirmButton() && !GameUI.PopupVisible()) PressCurrentButton();
        if (TotalTimeGroup != null) TotalTimeGroup.Alpha = ClockSeen(Screen.IsPortrait, _currentPauseOptionsY, PauseOptionsClosedY) ? 1f : 0f;
    }

    /// <summary>
    /// Whether the course timer is drawn. A wide window hangs the see-through pause strip over it, where the
    /// digits would show faintly behind the buttons; the clock stands still while paused, so it is not drawn
    /// from the moment the strip leaves its closed height until it is back. A tall window opens the strip
    /// below the timer, which stays.
    /// </summary>
    public static bool ClockSeen(bool portrait, float stripY, float closedY) => portrait || stripY == closedY;

    /// <summary>"m:" and "ss" of a course time in seconds.</summary>
    public static (string Minutes, string Seconds) TimerText(float t)
    {
        int m = (int)MathF.Floor(t / 60f);
        int s = (int)MathF.Floor(t) - 60 * m;
        // From tables made once: the clock is refreshed every frame of a timed round.
        var minutes = m >= 0 && m < MinuteTexts.Length ? MinuteTexts[m] : Localization.FormatText("{0}:", m);
        var seconds = s >= 0 && s < SecondTexts.Length ? SecondTexts[s] : Localization.FormatText("{0:00}", s);
        return (minutes, seconds);
    }

    private static readonly string[] MinuteTexts = Enumerable.Range(0, 100).Select(i => Localization.FormatText("{0}:", i)).ToArray();
    private static readonly string[] SecondTexts = Enumerable.Range(0, 60).Select(i => Localization.FormatText("{0:00}", i)).ToArray();

    private void RefreshTimerText()
    {
        var (m, s) = TimerText(GameScene.CurrentPlayer?.TotalCourseTime ?? 0f);
        SetText(MinutesText, m);
        SetText(SecondsText, s);
    }

    // ---- title banner ----

    private IEnumerator ShowTitleBanner()
    {
        SetActive(TitleTextBG, true);
        SetActive(TitleText, true);
        Audio.Play(TitleBannerSound, 1f);
        var timer = new GameTimer(0.5f);
        yield return null;
        while (!timer.Expired)
        {
            ShowBanner(!_paused);
            yield return null;
        }
        if (!TitleTextBG.Alive() || !TitleText.Alive()) yield break;
        var fitter = TitleTextBG!.GetComponent<ContentSizeFitter>();
        if (fitter != null) World.DestroyImmediate(fitter);
        var bgRect = TitleTextBG.GetComponent<RectTransform>()!;
        // The text leaves the background where it stands, so the widening background does not stretch it.
        TitleText!.GetComponent<RectTransform>()!.SetParent(bgRect.Transform.Parent?.GameObject.GetComponent<RectTransform>(), true);
        float startWidth = bgRect.Size.X;
        var canvasRect = bgRect.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        timer = new GameTimer(1f);
        while (true)
        {
            ShowBanner(!_paused);
            bool done = timer.Expired;
            float f = done ? 1f : timer.ElapsedFraction;
            float t = f * f * f;
            // The banner widens to the full screen while it fades.
            float screenWidth = canvasRect?.Size.X ?? Screen.Width;
            bgRect.SetSizeWithCurrentAnchors(Axis.Horizontal, startWidth + (screenWidth - startWidth) * t);
            TitleText.Color = Color.Lerp(Color.White, Color.Clear, t);
            TitleTextBG.Color = Color.Lerp(Color.Black, Color.Clear, t);
            if (done)
            {
                TitleTextBG.GameObject.SetActive(false);
                yield break;
            }
            yield return null;
        }
    }

    private void ShowBanner(bool on)
    {
        SetActive(TitleTextBG, on);
        SetActive(TitleText, on);
    }

    // ---- pause ----

    public void OnTogglePause()
    {
        Log.Info("pause");
        GameUI.PlayButtonSound();
        TogglePause();
    }

    private void TogglePause()
    {
        float restY = _paused ? PauseOptionsOpenY : PauseOptionsClosedY;
        _paused = !_paused;
        // Over the results the clock stays stopped: the results own it until one of their buttons moves on.
        if (!ResultsShowing) SetTimeRunning(!_paused);
        if (PauseButton.Alive() && PauseButton!.TargetGraphic is Image img) img.Color = Color.White;

        if (GameScene.InMultiplayerGame)
        {
            for (int i = 0; i < _parBoards.Count; i++)
            {
                var card = _parBoards[i];
                if (!card.Alive()) continue;
                if (_paused)
                {
                    card.ShowTotalScores = true;
                    card.GameObject.SetActive(true);
                    card.HighlightPlayer(i == GameScene.CurrentPlayerIdx);
                    if (i < GameScene.Players.Count) card.UpdateForPlayer(GameScene.Players[i]);
                }
                else card.GameObject.SetActive(false);
            }
        }
        SetActive(HoleName, _paused);
        if (!_playedMulligan) ApplyMulliganRule();
        if (_currentPauseOptionsY == restY) StartRoutine(AnimatePauseOptions());
    }

    /// <summary>The panel's height at progress p of a move from origin to target (ease-in-out cubic).</summary>
    public static float PausePanelHeight(float origin, float target, float progress) => EasingHelper.EaseInOutCubic(origin, target, progress);

    private IEnumerator AnimatePauseOptions()
    {
        float origin = _currentPauseOptionsY;
        float target = PauseOptionsOpenY;
        float originAngle = PauseIcon.Alive() ? WrapAngle(PauseIcon!.Transform.LocalEulerAngles.Z) : 0f;
        float targetAngle = _paused ? -45f : 0f;
        float progress = 0f;
        SetActive(PauseOptions, true);
        SetActive(MPPausedGroup, GameScene.InMultiplayerGame);
        SetActive(PlayerTurnText, false);
        SetActive(SecretsGroup, _huntActive);
        while (true)
        {
            float desired = _paused ? PauseOptionsOpenY : PauseOptionsClosedY;
            if (target != desired)
            {
                progress = 0f;
                origin = _currentPauseOptionsY;
                target = desired;
            }
            progress = MathF.Min(1f, progress + 3f * TimeHelper.RealTime.DeltaTime);
            if (PauseIcon.Alive())
            {
                var e = PauseIcon!.Transform.LocalEulerAngles;
                PauseIcon.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, originAngle + (targetAngle - originAngle) * progress);
            }
            _currentPauseOptionsY = PausePanelHeight(origin, target, progress);
            if (PauseOptions.Alive()) PauseOptions!.AnchoredPosition = new Vector2(PauseOptions.AnchoredPosition.X, _currentPauseOptionsY);
            bool arrived = _currentPauseOptionsY == target;
            yield return null;
            if (!arrived) continue;
            if (PauseButton.Alive() && PauseButton!.TargetGraphic is Image img) img.Color = new Color(1f, 1f, 1f, _paused ? 1f : 0.5f);
            SetActive(PauseOptions, _paused);
            SetActive(SecretsGroup, _paused && _huntActive);
            SetActive(MPPausedGroup, _paused && GameScene.InMultiplayerGame);
            if (!_paused)
            {
                if (GameScene.InPassAndPlay || GameScene.WatchingReplay) SetActive(PlayerTurnText, true);
                DeselectAllButtons();
            }
            else SelectForPad(PauseButton);
            yield break;
        }
    }

    private static float WrapAngle(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a <= -180f) a += 360f;
        return a;
    }
}
