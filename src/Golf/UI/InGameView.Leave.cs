using System.Collections;
using System.Numerics;
using Engine;

namespace Golf;

// Leaving, restarting and moving on; the notices and the smaller buttons of the screen.
public partial class InGameView
{
    /// <summary>The scene the screen last asked to load (tests and the log read it).</summary>
    public static string? LastRequestedScene { get; private set; }

    /// <summary>A departure waits 0.5 s while a single-player result is still animating.</summary>
    public float GetFadeUpDelay()
    {
        if (!_winUIActive || _finishedWinUI) return 0f;
        return GameScene.InMultiplayerGame ? 0f : 0.5f;
    }

    /// <summary>Quit or retire: at once in single play, after a question in a match.</summary>
    public void OnQuit()
    {
        var (message, action) = QuitChoice(GameScene.InOnlineGame, GameScene.WatchingReplay, GameScene.InPassAndPlay, GameScene.CurrentScore);
        if (message == null) { OnBackToMenu(); return; }
        Action confirm = action == QuitAction.Retire ? OnRetire : OnBackToMenu;
        string text = Localization.Get(message);
        // Pressed with the confirm button, the dialog waits a frame: that same press would answer it at once.
        if (InputHelper.PressedConfirmButton()) StartRoutine(AfterThisFrame(() => GameUI.ShowPopupUI(text, "LOC_ButtonYes", "LOC_ButtonNo", confirm, null)));
        else GameUI.ShowPopupUI(text, "LOC_ButtonYes", "LOC_ButtonNo", confirm, null);
    }

    private static IEnumerator AfterThisFrame(Action then)
    {
        yield return null;
        then();
    }

    public enum QuitAction { BackToMenu, Retire }

    /// <summary>The quit dialog's message (none: leave at once) and its confirm action for a game's mode.</summary>
    public static (string? Message, QuitAction Action) QuitChoice(bool online, bool watchingReplay, bool passAndPlay, int strokes)
    {
        if (!online || watchingReplay)
            return passAndPlay ? ("LOC_MultiplayerQuitMatch", QuitAction.BackToMenu) : (null, QuitAction.BackToMenu);
        return strokes <= 0 ? ("LOC_MultiplayerQuitMatch", QuitAction.BackToMenu) : ("LOC_MultiplayerRetireFromMatch", QuitAction.Retire);
    }

    /// <summary>Gives the online match up: the player leaves it, it goes from their list, and the menu opens.</summary>
    public void OnRetire()
    {
        var match = Multiplayer.CurrentMatch;
        if (match?.Match != null && GameScene.InOnlineGame)
        {
            // One leave serves in turn and out of turn alike: the service hands a turn the player held to the
            // competitor (the only other participant), and a two-player match left by one side is over for both,
            // which the opponent's lobby shows as a quit opponent.
            Log.Info($"Retiring from match {match.Match.Id} {(match.IsLocalPlayerTurn ? "in turn" : "out of turn")}.");
            Multiplayer.QuitMatch(match);
        }
        OnBackToMenu();
    }

    /// <summary>
    /// The service refused this match's turn (out of turn, or the match ended meanwhile): nothing was handed over,
    /// so the player is told, and any answer goes back to the course screen, where the list shows the truth.
    /// </summary>
    private void OnTurnRefused(IServiceMatch match, Engine.Platform.ServiceError error)
    {
        if (!GameScene.InOnlineGame || Multiplayer.CurrentMatch?.Match?.Id != match.Id) return;
        GameUI.ShowPopupUI(Localization.Get("LOC_MultiplayerTurnRefused"), "LOC_ButtonOK", "", OnBackToCourseMenu, OnBackToCourseMenu);
    }

    public void OnBackToMenu()
    {
        GameUI.PlayButtonSound();
        SetTimeRunning(true);
        var data = Controller?.GameData;
        string? target;
        if (InChampionshipMode || InTimedMode)
        {
            ClearModes();
            target = data?.CourseSelectorScene;
        }
        else target = GameScene.CurrentCourse?.Scene ?? data?.Courses?.FirstOrDefault(c => c != null)?.Scene;
        if (target != null) LoadScene(target, GetFadeUpDelay());
    }

    public void OnBackToCourseMenu()
    {
        GameUI.PlayButtonSound();
        SetTimeRunning(true);
        ClearModes();
        var target = Controller?.GameData?.CourseSelectorScene;
        if (target != null) LoadScene(target, GetFadeUpDelay());
    }

    public void GoToSecretHole()
    {
        GameUI.PlayButtonSound();
        if (_secretHole?.Scene != null) LoadScene(_secretHole.Scene, 0f);
    }

    private static void ClearModes()
    {
        var c = Controller;
        if (c == null) return;
        c.InChampionshipMode = false;
        c.InTimedMode = false;
    }

    /// <summary>Loads a scene behind the interface root's cover; without a root (some tests), straight away.</summary>
    private static void LoadScene(string scene, float delay)
    {
        LastRequestedScene = scene;
        if (!Scenes.Exists(scene))
        {
            // The menus are not all authored yet; rather than a dead end, play goes on with the next authored hole
            // (the next course's first after a course's last), or the title screen.
            var title = GameUI.Instance?.SplashScene;
            string? fallback = HoleFlowStandIn.NextHoleScene() ?? (!string.IsNullOrEmpty(title) ? title : GolfGame.BootScene);
            Log.Warn($"Scene '{scene}' is not there; going to '{fallback}' instead.");
            scene = fallback;
            if (!Scenes.Exists(scene)) return;
        }
        var root = GameUI.Instance;
        if (root != null) root.LoadSceneWithFade(scene, delay);
        else
        {
            GameScene.IsFadingOutScene = true;
            Scenes.LoadSceneAsync(scene);
        }
    }

    // ---- restart and next hole ----

    public void OnReset()
    {
        GameUI.PlayButtonSound();
        var root = GameUI.Instance;
        if (root != null) root.FadeUpAndDown(ResetHole, GetFadeUpDelay(), 0.3f);
        else ResetHole();
    }

    public void ResetHole()
    {
        _skipReplay = false;
        _playedMulligan = false;
        GA.RetryHole();
        SetActive(VertWinPanel, false);
        SetActive(WinUI, false);
        SetActive(WinUIContent, false);
        SetTimeRunning(true);
        SetActive(PauseButton, true);
        SetActive(PauseOptions, true);
        SetActive(SecretsGroup, false);
        SetActive(MPPausedGroup, false);
        SetActive(HoleName, false);
        if (_paused) TogglePause();
        _finishedWinUI = false;
        _winUIActive = false;
        Controller?.ResetGame();
        ApplyMulliganRule();
    }

    public void OnNextHole()
    {
        GameUI.PlayButtonSound();
        Time.TimeScale = 1f;
        if (GameScene.InPassAndPlay)
        {
            if (GameScene.CurrentPlayerIdx + 1 < GameScene.NumPlayers)
            {
                GameScene.CurrentPlayerIdx++;
                ResetHole();
                ShowCurrentPlayerName();
                return;
            }
            GameScene.CurrentPlayerIdx = 0;
        }
        else if (GameScene.InOnlineGame)
        {
            var match = Multiplayer.CurrentMatch;
            if (GameScene.WatchingReplay && match != null && match.NextHoleToPlay == GameScene.HoleIndex + 1)
            {
                GameScene.CurrentPlayerIdx = match.LocalPlayerIdx;
                GameScene.WatchingReplay = false;
                ResetHole();
                ShowCurrentPlayerName();
                SetActive(PlayerTurnText, false);
                return;
            }
            if (match == null || !match.IsLocalPlayerTurn)
            {
                OnBackToCourseMenu();
                return;
            }
        }
        TimeHelper.Paused = false;
        var course = GameScene.CurrentCourse;
        if (course == null) return;
        var next = NextHoleChoice(course, GameScene.CurrentHole, out bool toSelector);
        if (next?.Scene != null) LoadScene(next.Scene, GetFadeUpDelay());
        else if (toSelector)
        {
            ClearModes();
            var selector = Controller?.GameData?.CourseSelectorScene;
            if (selector != null) LoadScene(selector, GetFadeUpDelay());
        }
        else OnBackToMenu();
    }

    /// <summary>
    /// The playable hole after the current one in the course's list (not secret, existing), or none; with none,
    /// <paramref name="toSelector"/> says the course is done (the current hole was found and is not secret).
    /// </summary>
    public static HoleData? NextHoleChoice(CourseData course, HoleData? current, out bool toSelector)
    {
        toSelector = false;
        int at = -1;
        var holes = course.Holes ?? Array.Empty<HoleData?>();
        for (int i = 0; i < holes.Length; i++)
        {
            var h = holes[i];
            if (h == null) continue;
            if (at < 0)
            {
                if (ReferenceEquals(h, current)) at = i;
                continue;
            }
            if (!h.IsSecret && h.Exists) return h;
        }
        toSelector = at >= 0 && !current!.IsSecret;
        return null;
    }

    // ---- notices ----

    private IEnumerator ShowOutOfBounds()
    {
        if (!OOBGroup.Alive()) yield break;
        OOBGroup!.GameObject.SetActive(true);
        OOBGroup.Alpha = 1f;
        Audio.Play(BallOOBSound, 1f);
        yield return Wait.Seconds(1f);
        var fade = new GameTimer(0.5f);
        while (true)
        {
            if (!OOBGroup.Alive()) yield break;
            if (fade.Expired)
            {
                OOBGroup.GameObject.SetActive(false);
                yield break;
            }
            OOBGroup.Alpha = 1f - fade.ElapsedFraction;
            yield return null;
        }
    }

    /// <summary>A secret object was found: the counter shows, takes the new total half a second later, then goes.</summary>
    public void OnSecretObjectFound(int newTotal, int needed) => StartGameCoroutine(ShowSecretsFound(newTotal, needed));

    private IEnumerator ShowSecretsFound(int newTotal, int needed)
    {
        _huntActive = true;
        SetActive(SecretsGroup, true);
        var t = new RealTimer(0.5f);
        while (!t.Expired) yield return null;
        SetText(SecretsFoundText, Localization.FormatText("{0}/{1}", newTotal, needed));
        t = new RealTimer(2f);
        while (!t.Expired) yield return null;
        SetActive(SecretsGroup, false);
    }

    // The active hunt's icon and count while the hole starts; every find as it happens comes to OnHuntFound.
    private void ShowActiveHunt()
    {
        foreach (var hunt in SecretObjectController.ActiveControllers())
        {
            _huntActive = true;
            var icon = string.IsNullOrEmpty(hunt.InGameIcon) || !Resources.Exists(hunt.InGameIcon) ? null : Resources.Load<SvgArt>(hunt.InGameIcon);
            if (SecretImage != null && icon != null) SecretImage.Sprite = icon.GetSprite(1f);
            SetText(SecretsFoundText, Localization.FormatText("{0}/{1}", hunt.GetNumFound(), hunt.NumNeededToFind));
        }
    }

    private void OnHuntFound(SecretObjectController hunt, int newTotal)
    {
        if (this.Alive()) OnSecretObjectFound(newTotal, hunt.NumNeededToFind);
    }

    // ---- the smaller buttons ----

    public void WatchVideoUI() => SetActive(WatchvideoUI, !IsOn(WinUIContent));

    public void WatchVideo()
    {
        Log.Info("WATCH VIDEO");
        VarnelSdk.PlayVideo(WatchVideoSuc);
    }

    /// <summary>A watched video takes one stroke off, never below none, and shows the count.</summary>
    public static void WatchVideoSuc()
    {
        if (GameScene.CurrentScore > 0) GameScene.SetCurrentScore(GameScene.CurrentScore - 1);
        GameScene.RaiseScoreChanged();
    }

    public void ViewLeaderboard()
    {
        var course = GameScene.CurrentCourse;
        if (InTimedMode)
        {
            SocialConfig.ShowLeaderboardByName(course?.TimesLeaderboardID);
            Log.Info("InTimedMode");
        }
        else if (InChampionshipMode)
        {
            SocialConfig.ShowLeaderboardByName(course?.ScoresLeaderboardID);
            Log.Info("InChampionshipMode");
        }
    }

    public void OnMulligan()
    {
        _playedMulligan = true;
        SetActive(MulliganButton, false);
        World.FindObjectOfType<GolfBall>()?.ResetBallToLaunchPos();
        TogglePause();
    }

    public void OnSkipReplay()
    {
        if (SkipRunningReplay()) _skipReplay = true;
    }

    // Only a replay that is running can be cut short.
    private static bool SkipRunningReplay()
    {
        var rig = World.FindObjectOfType<PlayerCamera>();
        if (rig == null || !rig.ReplayActive) return false;
        rig.SkipReplay = true;
        return true;
    }

    public override void OnViewResolutionChanged(Vector2 resolution)
    {
        base.OnViewResolutionChanged(resolution);
        if (!_winUIActive) return;
        bool portrait = resolution.X < resolution.Y;
        SetActive(WinUIHeaderTextPortrait, portrait);
        SetActive(WinUIHeaderText, !portrait);
    }
}
