/*
 * Runs the lobby as screen groups switched on and off around shared flags: _mpScreenActive here,
 * and the static mode flags on GameScene that tell pass-and-play, online play and replays apart.
 * SetUpLobbyFirstState resets those flags and attaches the event handlers that TearDownLobby
 * removes. Offline play goes from the player count to the course choice. Online, service events
 * refill the entry list, an entry's show-info event fills the score cards, and PlayMatch works out
 * a hole from the selected match and loads its scene.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Golf;

/// <summary>
/// The match lobby of the course list: pass-and-play for one to four players on this machine, and the list of
/// online matches and invitations with their score cards, play, wait and quit.
/// </summary>
public partial class MapSelectorView
{
    public Button? DismissMPButton;
    public GameObject? MPChooseModeGroup;
    public Button? PlayOfflineButton, PlayOnlineButton;
    public CanvasGroup? PlayOnlineButtonGroup;
    public Image? PlayOnlineImage;
    public Sprite? GooglePlayMultiplayerIconSrc;
    public GameObject? AwaitingConnectionText;
    public GameObject? MPChooseNumPlayersGroup;
    public Text? MPGameTypeText;
    public GameObject? MPGamesListGroup;
    public RectTransform? MPGamesHolder;
    public RectTransform? MPGamesSpinner;
    public Button? RefreshMatchesButton;
    public GameObject? MPGameInfoGroup, MPGameInfoContentsGroup;
    public ParBoard? YourMPGameParBoard, TheirMPGameParBoard;
    public Text? MPMatchNameText, GetMatchInfoPrompt;
    public Button? PlayMatchButton, WaitForMatchButton, QuitMatchButton;
    /// <summary>
    /// Builds one list entry under the given holder. While this or MPGamesHolder is null,
    /// OnMatchDataLoaded adds no entries.
    /// </summary>
    public Func<RectTransform, MPGameButton>? MPGameButtonTemplate;

    /// <summary>
    /// Worked out in SetUpLobbyButton and reused whenever the lobby closes, so the closing paths
    /// can restore MPButton without checking stars again.
    /// </summary>
    private bool _canShowMP;
    /// <summary>
    /// True from opening the lobby until DismissMP. AnimateMPScreen reads it a frame later, so it
    /// must be set before that coroutine is started.
    /// </summary>
    private bool _mpScreenActive;
    /// <summary>
    /// Set when an entry asks to show its information; the play and quit buttons act on it.
    /// Refreshing the list hides the information contents but leaves this reference in place.
    /// </summary>
    private MatchData? _selectedMatch;
    /// <summary>
    /// The entries now under MPGamesHolder. ClearEntries destroys the objects and empties the list
    /// together, because UpdateLobby uses the count to work out the scroll limit.
    /// </summary>
    private readonly List<MPGameButton> _mpGameButtons = new();

    public bool CanShowMP => _canShowMP;
    public bool LobbyShown => _mpScreenActive;
    public IReadOnlyList<MPGameButton> MatchEntries => _mpGameButtons;
    public MatchData? SelectedMatch => _selectedMatch;

    private void SetUpLobbyFirstState()
    {
        if (PlayOnlineImage != null && GooglePlayMultiplayerIconSrc != null) PlayOnlineImage.Sprite = GooglePlayMultiplayerIconSrc;
        // These flags are static and outlive any one view, so values left from an earlier game are
        // cleared before the groups are set up.
        GameScene.InOnlineGame = false;
        GameScene.InPassAndPlay = false;
        GameScene.WatchingReplay = false;
        SetActive(MPScreen, false);
        SetActive(MPChooseCourse, false);
        SetActive(MPGameInfoGroup, false);
        SetActive(DismissMPButton, false);
        UpdateGameType();
        TearDownLobby();   // each handler once, however often the lobby is set up
        MenuServices.ConnectionStatusChanged += OnConnectionStatusChanged;
        SocialConfig.OnConnectionStatusEvent += OnConnectionStatusChanged;
        // Multiplayer and MenuServices both feed the same handlers, so a list handler may run more
        // than once for one refresh. That is why OnMatchDataLoaded empties the list before filling
        // it.
        Multiplayer.OnMatchDataBeginUpdating += OnMatchBeginUpdating;
        Multiplayer.OnMatchDataLoaded += OnMatchDataLoaded;
        Multiplayer.OnMatchFound += OnMatchFound;
        MenuServices.MatchesBeginUpdating += OnMatchBeginUpdating;
        MenuServices.MatchesLoaded += OnMatchDataLoaded;
        MenuServices.MatchFound += OnMatchFound;
        MPGameButton.OnShowInfo += OnShowMatchInfo;
    }

    /// <summary>After the labels: the lobby's button needs the first course's stars and the course list.</summary>
    private void SetUpLobbyButton()
    {
        var courses = GameScene.Instance?.GameData?.Courses;
        var first = courses?.FirstOrDefault(c => c != null);
        int stars = GameScene.Instance?.GameData?.GetNumStars() ?? 0;
        // The lobby opens once the player has the stars the first non-null course asks for: if it
        // needs 3, then 2 stars hide the button and 3 show it. Without game data there is no first
        // course, so the result is false.
        _canShowMP = _inCourseSelector && first != null && stars >= first.StarsRequired;
        SetActive(MPButton, _canShowMP);
        OnConnectionStatusChanged();
    }

    /// <summary>
    /// Must mirror the subscriptions in SetUpLobbyFirstState one for one; a handler missing here
    /// would be attached again at each setup and run twice. Removing a handler that is not attached
    /// does nothing, so the call made before the first subscription is harmless.
    /// </summary>
    private void TearDownLobby()
    {
        SocialConfig.OnConnectionStatusEvent -= OnConnectionStatusChanged;
        Multiplayer.OnMatchDataBeginUpdating -= OnMatchBeginUpdating;
        Multiplayer.OnMatchDataLoaded -= OnMatchDataLoaded;
        Multiplayer.OnMatchFound -= OnMatchFound;
        MenuServices.ConnectionStatusChanged -= OnConnectionStatusChanged;
        MenuServices.MatchesBeginUpdating -= OnMatchBeginUpdating;
        MenuServices.MatchesLoaded -= OnMatchDataLoaded;
        MenuServices.MatchFound -= OnMatchFound;
        MPGameButton.OnShowInfo -= OnShowMatchInfo;
    }

    /// <summary>
    /// Pass-and-play is tested first. With neither flag set the label keeps the text it had, so
    /// callers set the flags before calling this.
    /// </summary>
    public void UpdateGameType()
    {
        if (MPGameTypeText == null) return;
        if (GameScene.InPassAndPlay) MPGameTypeText.Value = Localization.Get("LOC_MultiplayerOfflineActive");
        else if (GameScene.InOnlineGame) MPGameTypeText.Value = Localization.Get("LOC_MultiplayerOnlineActive");
    }

    /// <summary>
    /// Serves both as an event handler and as a direct call from SetUpLobbyButton, which gives the
    /// online controls their starting state. Offline, the online button is disabled and dimmed to
    /// half, and moving down from the dismiss button leads to the offline button instead.
    /// </summary>
    public void OnConnectionStatusChanged()
    {
        bool on = MenuServices.IsConnected();
        if (PlayOnlineButton != null) PlayOnlineButton.Interactable = on;
        if (DismissMPButton != null) DismissMPButton.Navigation = Down(DismissMPButton.Navigation, on ? PlayOnlineButton : PlayOfflineButton);
        if (PlayOnlineButtonGroup != null) PlayOnlineButtonGroup.Alpha = on ? 1f : 0.5f;
        SetActive(AwaitingConnectionText, !on);
        // Only an open lobby reloads its matches here; a closed one does so when
        // OnMultiplayerPressed opens it.
        if (on && _mpScreenActive) StartGameCoroutine(WaitToRefreshMatches());
        UpdateGooglePlayButtons();
    }

    // ---- Opening and closing ----

    public void OnMultiplayerPressed()
    {
        GameUI.PlayButtonSound();
        // The same button opens and closes. An open lobby, a visible course-choice banner or a
        // running multiplayer game all count as open, so a press then cancels back to the plain
        // course list.
        if (GameScene.InMultiplayerGame || _mpScreenActive || Shown(MPChooseCourse))
        {
            ClearMatchFlags();
            SetActive(DismissMPButton, true);
            DismissMP();
            SetActive(MPChooseCourse, false);
            // The banner goes after the lobby closed, so the lobby's button comes back here, not in DismissMP.
            SetActive(MPButton, _canShowMP);
            UpdateGameType();
            OnCancelMapUI();
            SetActive(OptionsButton, true);
            return;
        }
        SetActive(MPGamesListGroup, true);
        SetActive(DotMenu, false);
        SetActive(StarHolder, false);
        SetActive(MPScreen, true);
        SetActive(MPGameInfoGroup, true);
        SetActive(MPGameInfoContentsGroup, false);
        if (GetMatchInfoPrompt != null) GetMatchInfoPrompt.Value = Localization.Get("LOC_MultiplayerMatchInfoPrompt");
        // Set before AnimateMPScreen starts and before RefreshMatches, so whatever reads the flag
        // from here on sees an open lobby.
        _mpScreenActive = true;
        SetActive(MPChooseModeGroup, true);
        SetActive(MPChooseNumPlayersGroup, false);
        // Options are closed before their button is hidden below; AnimateMPScreen would otherwise
        // keep the labels hidden for the options even after the lobby closed.
        if (_showOptions) ToggleOptions();
        SetActive(OptionsButton, false);
        StartGameCoroutine(AnimateMPScreen());
        SetActive(MPChooseCourse, false);
        ClearMatchFlags();
        UpdateGameType();
        OnCancelMapUI();
        SetActive(DismissMPButton, true);
        SetActive(MPButton, false);
        RefreshMatches();
        DeselectAllButtons();
        if (DismissMPButton != null) EventSystem.Current?.SetSelected(DismissMPButton.GameObject);
    }

    private static void ClearMatchFlags()
    {
        GameScene.InPassAndPlay = false;
        GameScene.InOnlineGame = false;
        GameScene.WatchingReplay = false;
    }

    /// <summary>
    /// Leaves multiplayer altogether, championship mode included. MPButton is set again after
    /// DismissMP because the course-choice banner may still be showing during that call, which
    /// keeps the button hidden.
    /// </summary>
    public void OnDismissMultiplayer()
    {
        GameUI.PlayButtonSound();
        var gs = GameScene.Instance;
        if (gs != null) gs.InChampionshipMode = false;
        GameScene.InOnlineGame = false;
        DismissMP();
        SetActive(DismissMPButton, false);
        SetActive(MPButton, _canShowMP);
        SetActive(MPChooseCourse, false);
        GameScene.InPassAndPlay = false;
        GameScene.InOnlineGame = false;
        SetActive(OptionsButton, true);
    }

    /// <summary>
    /// Closes only the lobby screen and leaves the mode flags alone, so OnPlayersChosen and
    /// OnMatchFound can use it on the way to choosing a course. They show MPChooseCourse first, and
    /// the last line here then keeps MPButton hidden.
    /// </summary>
    public void DismissMP()
    {
        _mpScreenActive = false;
        DeselectAllButtons();
        StartGameCoroutine(AnimateMPScreen());
        SetActive(MPScreen, false);
        SetActive(MPGameInfoGroup, false);
        SetActive(DotMenu, true);
        SetActive(StarHolder, true);
        SetActive(MPButton, _canShowMP && !Shown(MPChooseCourse));
    }

    /// <summary>
    /// Our screen has no blur effect to wait for, so the end step runs on the next frame: the labels go when the
    /// lobby shows and come back when it closes.
    /// </summary>
    public IEnumerator AnimateMPScreen()
    {
        // The fields are read after this wait, not when the coroutine starts. If the lobby opens
        // and closes within one frame, both coroutines therefore act on the final state.
        yield return null;
        if (CourseUIParent != null) CourseUIParent.Alpha = _mpScreenActive || _showOptions ? 0f : 1f;
        if (!_mpScreenActive && _inCourseSelector && !CoursePanelOpen) SetActive(OptionsButton, true);
    }

    // ---- Pass-and-play ----

    public void OnOfflinePlayPressed()
    {
        // Moves to the player-count step inside the still open lobby; _mpScreenActive stays true
        // until a count is chosen. The three mode flags are set together so that just one mode is
        // active.
        GameUI.PlayButtonSound();
        GameScene.InPassAndPlay = true;
        GameScene.InOnlineGame = false;
        GameScene.WatchingReplay = false;
        SetActive(MPChooseModeGroup, false);
        SetActive(MPChooseNumPlayersGroup, true);
        SetActive(MPGameInfoGroup, false);
        UpdateGameType();
        SetActive(MPGamesListGroup, false);
        SetActive(DismissMPButton, true);
        if (InputHelper.IsUsingGamepad) SelectFirstChild(MPChooseNumPlayersGroup);
    }

    public void On1PlayersChosen() => OnPlayersChosen(1);
    public void On2PlayersChosen() => OnPlayersChosen(2);
    public void On3PlayersChosen() => OnPlayersChosen(3);
    public void On4PlayersChosen() => OnPlayersChosen(4);

    /// <summary>
    /// Counts outside the range are pulled in, so 0 becomes 1. InPassAndPlay stays set from
    /// OnOfflinePlayPressed, and the course picked next is played in that mode.
    /// </summary>
    public void OnPlayersChosen(int n)
    {
        GameUI.PlayButtonSound();
        GameScene.NumPlayers = Math.Clamp(n, 1, GameScene.MAX_PLAYERS);
        SetActive(MPChooseCourse, true);
        SetActive(DotMenu, true);
        SetActive(StarHolder, true);
        DismissMP();
    }

    private static void SelectFirstChild(GameObject? group)
    {
        var b = group?.GetComponentsInChildren<Button>().FirstOrDefault();
        if (b != null) EventSystem.Current?.SetSelected(b.GameObject);
    }

    // ---- Online ----

    public void OnOnlinePlayPressed()
    {
        // No match is returned here; OnMatchFound takes over when one is reported through the
        // MatchFound events.
        MenuServices.StartMatch();
        GameUI.PlayButtonSound();
    }

    /// <summary>
    /// Sorts a reported match three ways. An ended one is ignored, one with data is played if it is
    /// the local player's turn, and one with no data at all sends the player to choose a course for
    /// it.
    /// </summary>
    public void OnMatchFound(MatchData match)
    {
        if (MenuServices.IsEnded(match)) return;
        if (match.HasData())
        {
            if (match.IsLocalPlayerTurn) MenuServices.PlayMatch(match, false);
            return;
        }
        // Raw data exists although HasData is false, so this is not a fresh match and must not be
        // offered a new course choice.
        if (match.Match?.Data is { Length: > 0 }) return;
        SetActive(MPChooseCourse, true);
        GameScene.InOnlineGame = true;
        GameScene.InPassAndPlay = false;
        DismissMP();
        UpdateGameType();
        var gs = GameScene.Instance;
        if (gs != null) gs.InChampionshipMode = true;
        gs?.GameData?.StartChampMode();
        // Remembers which match the coming course choice belongs to, since the lobby that listed
        // it has just been closed.
        Multiplayer.CurrentMatch = match;
        SetActive(DotMenu, true);
        SetActive(StarHolder, true);
        SetActive(DismissMPButton, true);
    }

    // ---- Match list ----

    private void ClearEntries()
    {
        // Entries already destroyed elsewhere are skipped. The rest go immediately, so
        // OnMatchDataLoaded can add new ones under the same holder within the same call.
        foreach (var e in _mpGameButtons) if (e.Alive()) World.DestroyImmediate(e.GameObject);
        _mpGameButtons.Clear();
    }

    public void RefreshMatches()
    {
        ClearEntries();
        SetActive(MPGameInfoContentsGroup, false);
        if (GetMatchInfoPrompt != null) GetMatchInfoPrompt.Value = Localization.Get("LOC_MultiplayerMatchInfoPrompt");
        // Without a connection the list stays empty and the spinner is turned off, as no load is
        // started that could turn it off later.
        if (!MenuServices.IsConnected()) { SetActive(MPGamesSpinner, false); return; }
        SetActive(MPGamesSpinner, true);
        // Hidden while loading so a second refresh cannot be pressed; OnMatchDataLoaded shows it
        // again.
        SetActive(RefreshMatchesButton, false);
        MenuServices.LoadMatches();
    }

    public void OnMatchBeginUpdating()
    {
        SetActive(MPGameInfoContentsGroup, false);
        if (GetMatchInfoPrompt != null) GetMatchInfoPrompt.Value = Localization.Get("LOC_MultiplayerMatchInfoPrompt");
        SetActive(MPGamesSpinner, true);
        ClearEntries();
    }

    public void OnMatchDataLoaded()
    {
        ClearEntries();
        SetActive(MPGamesSpinner, false);
        SetActive(RefreshMatchesButton, true);
        foreach (var match in MenuServices.Matches())
        {
            if (MPGamesHolder == null || MPGameButtonTemplate == null) break;
            var entry = MPGameButtonTemplate(MPGamesHolder);
            if (entry.GetComponent<RectTransform>() is { } ert) ert.AnchoredPosition = Vector2.Zero;
            entry.Transform.LocalScale = Vector3.One;
            _mpGameButtons.Add(entry);
            entry.Init(match);
        }
        // The service may name a match to start without a press. It is looked up among the
        // service's matches, not the entries, and starts only if it is active and it is the local
        // player's turn.
        var auto = MenuServices.MatchIdToAutoPlay();
        if (string.IsNullOrEmpty(auto)) return;
        var found = MenuServices.Matches().FirstOrDefault(m => m.Match?.Id == auto && m.IsLocalPlayerTurn && MenuServices.IsActive(m));
        if (found != null) PlayMatch(found);
    }

    /// <summary>
    /// Gives the service 0.3 seconds after a reconnect or a quit before asking again.
    /// RefreshMatches checks the connection itself, so a connection lost during the wait just
    /// leaves an empty list.
    /// </summary>
    public IEnumerator WaitToRefreshMatches()
    {
        var timer = new RealTimer(0.3f);
        while (!timer.Expired) yield return null;
        RefreshMatches();
    }

    // ---- Match information ----

    public void OnShowMatchInfo(MatchData match, MPGameButton entry)
    {
        _selectedMatch = match;
        // Every entry is recoloured, not just the chosen one, so the earlier selection loses its
        // highlight.
        foreach (var e in _mpGameButtons)
        {
            if (e.Button == null) continue;
            var c = e.Button.Colors;
            c.Normal = ReferenceEquals(e, entry) ? e.SelectedColor : e.NormalColor;
            e.Button.Colors = c;
        }
        SetActive(MPGameInfoContentsGroup, true);
        match.CopyIntoPlayerInfo();
        if (YourMPGameParBoard != null) YourMPGameParBoard.ShowTotalScores = true;
        if (TheirMPGameParBoard != null) TheirMPGameParBoard.ShowTotalScores = true;
        var courses = GameScene.Instance?.GameData?.Courses ?? Array.Empty<CourseData?>();
        // A course index outside the list, such as -1, gives null; both score cards are then
        // hidden and the title falls back to a general text.
        var course = match.Course >= 0 && match.Course < courses.Length ? courses[match.Course] : null;
        SetActive(YourMPGameParBoard, course != null);
        SetActive(TheirMPGameParBoard, course != null);
        if (course != null)
        {
            var local = match.PlayerData[match.LocalPlayerIdx]?.Player;
            if (local != null) YourMPGameParBoard?.UpdateForPlayerCourse(local, course, null);
            // There is no opponent to show while the match waits for one or has fewer than two
            // players. A placeholder named "..." then fills the second card.
            PlayerInfo? theirs = match.WaitForOpponent || match.NumPlayers < 2 ? null : match.PlayerData[match.OpponentPlayerIdx]?.Player;
            if (theirs == null)
            {
                theirs = new PlayerInfo { PlayerName = "...", ActualPlayerName = "..." };
                // These holes belong to the game's own course data, so the reset reaches beyond
                // this panel. It comes after the local player's card has been filled.
                foreach (var h in course.Holes) if (h != null) h.ScoreThisRound = 0;
            }
            TheirMPGameParBoard?.UpdateForPlayerCourse(theirs, course, null);
        }
        bool mine = match.IsLocalPlayerTurn;
        // Only a match on the local player's turn and still without data asks for a course; the
        // others show the course name.
        if (!mine || match.HasData())
        {
            if (GetMatchInfoPrompt != null) GetMatchInfoPrompt.Value = "";
            if (MPMatchNameText != null) MPMatchNameText.Value = Localization.Get(course?.Name ?? "LOC_MultiplayerMatchInfo");
        }
        else
        {
            if (GetMatchInfoPrompt != null) GetMatchInfoPrompt.Value = Localization.Get("LOC_MultiplayerChooseCourse");
            if (MPMatchNameText != null) MPMatchNameText.Value = Localization.Get("LOC_MultiplayerMatchInfo");
        }
        // When a match is over, neither play nor wait is shown. Otherwise exactly one is: play on
        // the local player's turn, wait on the opponent's.
        bool over = MenuServices.IsEnded(match) || MenuServices.CompetitorQuit(match);
        bool play = !over && mine;
        SetActive(PlayMatchButton, play);
        SetActive(WaitForMatchButton, !over && !play);
    }

    public void OnPlayMatch() => PlayMatch(_selectedMatch);

    /// <summary>The hole to load for a match and whether the opponent's replay of it comes first; null: none.</summary>
    public static (int HoleIndex, bool Replay)? HoleToPlay(MatchData match)
    {
        // NextHoleToPlay counts from 1 and the index from 0, so 1 to 9 are accepted, and 0 or 10
        // gives null.
        int n = match.NextHoleToPlay;
        int i = n - 1;
        if (i > 8 || i < 0) return null;
        // A missing player counts as score 0, the same as a hole not yet played.
        int Score(int idx, int hole) => match.PlayerData[idx]?.Turns[hole].Score ?? 0;
        int local = match.LocalPlayerIdx, other = match.OpponentPlayerIdx;
        if (i == 0 && Score(other, 0) >= 1) return (0, true);
        // With NextHoleToPlay at 4, i is 3. If the opponent has a score at index 3 and the local
        // player has none, the result is (2, true); otherwise it is (3, false).
        if (i >= 1 && Score(local, i) == 0 && Score(other, i) >= 1) return (n - 2, true);
        return (i, false);
    }

    public void PlayMatch(MatchData? match)
    {
        if (match == null || !match.IsLocalPlayerTurn) return;
        var gs = GameScene.Instance;
        if (gs != null) gs.InChampionshipMode = true;
        gs?.GameData?.StartChampMode();
        if (!match.HasData())
        {
            // A match without data has no course to load, so it goes to the match-found listeners;
            // OnMatchFound answers such a match by opening the course choice.
            if (MenuServices.HasMatchFoundListeners) MenuServices.RaiseMatchFound(match);
            return;
        }
        var courses = gs?.GameData?.Courses ?? Array.Empty<CourseData?>();
        var course = match.Course < courses.Length ? courses[match.Course] : null;
        if (course == null || !course.CanPlayChampionship)
        {
            GameUI.ShowPopupUI(Localization.Get("LOC_MultiplayerIncompatible"), Localization.Get("LOC_ButtonYes"), Localization.Get("LOC_ButtonOK"), null, null);
            return;
        }
        var hole = HoleToPlay(match);
        if (hole == null) return;
        GameScene.InOnlineGame = true;
        GameScene.InPassAndPlay = false;
        if (gs != null) gs.InChampionshipMode = true;
        MenuServices.PlayMatch(match, false);
        if (hole.Value.Replay)
        {
            // During a replay the opponent is the current player, since the strokes shown are
            // theirs.
            GameScene.CurrentPlayerIdx = match.OpponentPlayerIdx;
            GameScene.WatchingReplay = true;
        }
        // A hole index past the end of the course gives null, and LoadScene then receives a null
        // scene.
        var h = hole.Value.HoleIndex < course.Holes.Length ? course.Holes[hole.Value.HoleIndex] : null;
        LoadScene(h?.Scene);
    }

    public void OnQuitMatch()
    {
        // Kept in a local so that confirming the popup quits the match it was opened for, even if
        // the selection changes meanwhile.
        var match = _selectedMatch;
        if (match == null) return;
        GameUI.ShowPopupUI(Localization.Get("LOC_MultiplayerQuitMatch"), Localization.Get("LOC_ButtonYes"), Localization.Get("LOC_ButtonNo"), () => QuitGame(match), null);
    }

    public void QuitGame(MatchData match)
    {
        MenuServices.QuitMatch(match);
        StartGameCoroutine(WaitToRefreshMatches());
    }

    /// <summary>After the frame's updates: the list never scrolls past its last entry; the spinner turns.</summary>
    private void UpdateLobby()
    {
        // Turns 200 degrees a second in unscaled time, so the spinner keeps its speed when game
        // time is slowed or paused.
        if (MPGamesSpinner != null && Shown(MPGamesSpinner.GameObject))
            MPGamesSpinner.Transform.LocalEulerAngles += new Vector3(0, 0, 200f * Time.UnscaledDeltaTime);
        if (!_mpScreenActive || _mpGameButtons.Count == 0 || MPGamesHolder == null) return;
        float cell = MPGamesHolder.GetComponent<GridLayoutGroup>()?.CellSize.Y ?? 0f;
        // Five entries 100 high give a limit of 400, which leaves the last entry in view; one
        // entry gives 0. Without a grid layout the cell height is 0, and so is the limit.
        float limit = cell * (_mpGameButtons.Count - 1);
        if (MPGamesHolder.AnchoredPosition.Y > limit) MPGamesHolder.AnchoredPosition = new Vector2(MPGamesHolder.AnchoredPosition.X, limit);
    }
}
