/*
 * Turns a finished hole into stored results and the win screen that reports them. ShowWinUI is the
 * coroutine that drives it: it reads the old stars and bests, writes the new ones, then picks one
 * branch for championship, timed, secret or cheat, or free play. The static wording helpers turn
 * scores and times into text and a star count, which the closing animation stamps one by one. The
 * old values must be read before the records are written, because the star count-up and the unlock
 * checks compare before with after. _winUIActive and _finishedWinUI mark the start and end of the
 * run, and GetFadeUpDelay reads both to decide whether leaving has to wait.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Golf;

// The end-of-hole results: records first, then the sliding panel, the content, and the stars.
public partial class InGameView
{
    /// <summary>Stars earned by this result (0 to 3), for tests and the log.</summary>
    public int ResultStars { get; private set; }

    /// <summary>Whether the new-best badge is due on this result.</summary>
    public bool ResultNewBest { get; private set; }

    /// <summary>
    /// The results routine, once per attempt: records the result and saves it, waits 0.8 s, slides the panel in
    /// over 0.8 s, stops the game and shows the content, then stamps the stars, the new best and a newly opened
    /// course. The waits run on the unscaled game clock, so they go on while the game is stopped.
    /// </summary>
    public IEnumerator ShowWinUI(GolfHole? hole, HoleData? secretHole)
    {
        // ---- records ----
        SetActive(ReplayControls, false);
        // Either source makes this a secret result: the secretHole argument or the SecretHole of
        // the cup itself. When both are set, the cup's own wins.
        bool secretFound = secretHole != null;
        if (hole.Alive() && hole!.SecretHole != null)
        {
            secretFound = true;
            secretHole = hole.SecretHole;
        }
        bool cheatCup = hole.Alive() && hole!.UnlocksAllHolesCheat;
        // Without a current player a temporary PlayerInfo takes the writes below, so the routine
        // needs no null checks, but those totals are kept nowhere else.
        var playerInfo = GameScene.CurrentPlayer ?? new PlayerInfo();
        var course = GameScene.CurrentCourse;
        var current = GameScene.CurrentHole;
        var data = Controller?.GameData;
        int strokes = GameScene.CurrentScore;

        if (InChampionshipMode && !GameScene.WatchingReplay)
        {
            // The position is -1 for a secret hole or one past the ninth, and then no championship
            // score is written here.
            int p = ScoredPosition(course, current);
            if (p >= 0) playerInfo.ChampionshipScores[p] = strokes;
        }
        // A replay must not end a turn, so it is excluded. EndTurn is called after the
        // championship score is written, but before this routine adds the strokes to TotalScore.
        if (GameScene.InOnlineGame && Multiplayer.CurrentMatch != null && !GameScene.WatchingReplay)
            Multiplayer.CurrentMatch.EndTurn();

        // From here until _finishedWinUI is set, leaving in single play gets a 0.5 s delay from
        // GetFadeUpDelay.
        _winUIActive = true;
        _finishedWinUI = false;
        SetActive(MulliganButton, false);
        SetActive(FinishMPGroup, false);
        SetActive(CourseUnlockedGroup, false);
        SetActive(VertWinPanel, true);
        PlacePanel(VertWinPanelStartY);
        SetActive(HoleName, false);
        SetActive(NewBestBlock, false);
        bool hasNewBest = false, beatHoleScore = false;
        // Read before any record changes. This is the total the counter starts from, and the lower
        // bound for finding a newly opened course at the end.
        int totalStars = data?.GetNumStars() ?? 0;
        SetText(TotalStars, Localization.FormatText("{0}", totalStars));
        // Stars held before this result, in whichever mode is being played; the animation adds to
        // the total only for stars above this count.
        int currentStars = 0;
        bool championshipModeWasUnlocked = false;
        SetActive(ScoreDiffText, true);
        SetActive(ScoreHeaderText, true);
        playerInfo.NumHolesPlayed++;
        AskForRating();

        if (secretFound)
        {
            // A secret result stores only the discovery, not a score for the current hole.
            // _secretHole is what GoToSecretHole loads from the button.
            secretHole!.SecretFound = true;
            _secretHole = secretHole;
            PlayerData.Save();
        }
        else if (current != null && !cheatCup)
        {
            // Kept because BestScore may be overwritten just below; 0 means the hole had no result
            // before.
            int oldBest = current.BestScore;
            if (!GameScene.InMultiplayerGame)
            {
                // Must be asked before BestScore is stored, since the unlocked badge in free play
                // appears only on a change from locked to unlocked.
                championshipModeWasUnlocked = course?.IsChampionshipUnlocked() ?? false;
                if (InTimedMode) currentStars = course?.GetNumTimedModeStars() ?? 0;
                else if (InChampionshipMode) currentStars = course?.GetNumChampionshipStars() ?? 0;
                else
                {
                    currentStars = current.GetNumStars();
                    // Only a strictly lower score counts here: with a best of 4, another 4 is no
                    // new best, while a 3 is. KeepIfBest, used for whole courses, accepts a tie.
                    if (oldBest == 0 || strokes < current.BestScore)
                    {
                        current.BestScore = strokes;
                        beatHoleScore = true;
                    }
                }
            }
            current.ScoreThisRound = strokes;
            // A replay sets the total afresh from the opponent's turns up to this hole instead of
            // adding to it, so watching does not add the same strokes again.
            if (GameScene.WatchingReplay) playerInfo.TotalScore = OpponentTotalUpTo(course, GameScene.HoleIndex);
            else
            {
                playerInfo.TotalScore += strokes;
                Log.Info("added to score " + playerInfo.TotalScore);
            }
            if (!GameScene.InMultiplayerGame)
            {
                data?.FinishHole();
                GA.FinishHole(beatHoleScore, oldBest == 0, current.GetNumStars() - currentStars);
            }
        }

        // Stays true outside championship and timed mode, where no later hole is looked for. In
        // those modes one later non-secret hole makes it false; if only secret holes follow, this
        // one still counts as the last.
        bool isLastHole = true;
        if ((InChampionshipMode || InTimedMode) && course?.Holes != null)
            for (int i = GameScene.HoleIndex + 1; i < course.Holes.Length; i++)
                if (course.Holes[i] is { IsSecret: false }) isLastHole = false;

        // ---- the panel ----
        var timer = new GameRealTimer(0.8f);
        while (!timer.Expired) yield return null;
        Audio.Play(SlidingPanelSound, 1f);
        timer = new GameRealTimer(0.8f);
        yield return null;
        while (true)
        {
            // Expiry is read once per pass, so the final pass places the panel at exactly
            // VertWinPanelEndY before the loop ends. Halfway through, f is 0.5 and the panel sits
            // midway between start and end.
            bool done = timer.Expired;
            float f = done ? 1f : timer.ElapsedFraction;
            PlacePanel(VertWinPanelStartY + (VertWinPanelEndY - VertWinPanelStartY) * f);
            if (done) break;
            yield return null;
        }

        // ---- the content ----
        SetActive(WinUIContent, true);
        Log.Info("Game win");
        // Stopped only once the panel has arrived. ResetHole, OnBackToMenu and OnBackToCourseMenu
        // start time again, so a new way out of this screen has to do the same.
        SetTimeRunning(false);
        SetActive(HoleName, false);
        SetActive(PauseButton, false);
        SetActive(PauseOptions, false);
        SetActive(SecretsGroup, false);
        SetActive(MPPausedGroup, false);
        if (_paused)
            foreach (var card in _parBoards)
                SetActive(card, false);
        int numStars = 0;

        // Runs before the mode branches, which may still set the header and buttons; the cards
        // therefore show the totals as recorded above.
        if (GameScene.InMultiplayerGame) ShowMultiplayerCards(isLastHole);
        int currentTotalScore = playerInfo.TotalScore;
        if (GameScene.InMultiplayerGame)
        {
            SetActive(TotalStarsGroup, false);
            SetActive(MultiplayerButtonsGroup, true);
            SetActive(ChampionshipButtonsGroup, false);
            SelectForPad(MPNextButton);
            // During a replay the total is summed from the hole scores up to this one rather than
            // taken from TotalScore.
            if (GameScene.WatchingReplay) currentTotalScore = ChampionshipTotalUpTo(playerInfo, course, current);
        }

        if (InChampionshipMode)
        {
            SetActive(ChampionshipWinUI, !GameScene.InMultiplayerGame);
            // Par is summed up to and including the current hole, skipping secret ones, so that it
            // compares with the strokes so far. For pars 3, 4 and 5, finishing the second hole
            // gives 7.
            int totalPar = 0;
            var holes = course?.Holes ?? Array.Empty<HoleData?>();
            for (int p = 0; p < holes.Length; p++)
            {
                var h = holes[p];
                if (h == null || h.IsSecret) continue;
                totalPar += h.Par;
                if (ReferenceEquals(h, current))
                {
                    // Slots follow the position in the full hole list, secret holes included, so p
                    // can pass the end of the array and has to be checked.
                    if (p < playerInfo.ChampionshipScores.Length) playerInfo.ChampionshipScores[p] = strokes;
                    break;
                }
            }
            if (ChampionshipParBoard.Alive())
            {
                ChampionshipParBoard!.ShowTotalScores = GameScene.InMultiplayerGame;
                ChampionshipParBoard.UpdateForPlayer(playerInfo);
            }
            ShowModeButtons();
            var (header, diff, stars) = ChampionshipWording(currentTotalScore, totalPar, isLastHole);
            SetText(ScoreDiffText, diff);
            SetText(ScoreHeaderText, Localization.Get(header));
            numStars = stars;
            // EndsCourse is more than a test: when it returns false it has also hidden the stars
            // and put the hole number in the header. The hidden stars then end this routine early,
            // before the animation.
            if (EndsCourse(isLastHole, course, current))
            {
                // Read before KeepIfBest overwrites it; 0 means the course was not completed in
                // this mode before.
                int oldBest = course!.BestScore;
                bool newBest = KeepIfBest(oldBest, currentTotalScore, v => course.BestScore = v);
                hasNewBest = newBest;
                data?.FinishChampMode();
                // The last argument is the stars gained, so it needs the stored best to be up to
                // date: going from 1 star to 3 reports 2.
                GA.FinishChampionship(newBest, oldBest == 0, totalPar, course.GetNumChampionshipStars() - currentStars);
                SocialConfig.ReportScore(course, currentTotalScore);
                GameScene.RaiseCompletedCourse();
                SetText(WinUIHeaderText, Localization.Get("LOC_Game_CourseCompleted"));
            }
        }
        else if (InTimedMode)
        {
            SetActive(ScoreDiffText, false);
            SetActive(ScoreHeaderText, false);
            SetActive(TimedWinUI, true);
            ShowModeButtons();
            // The medal is judged on the whole seconds that are stored as the best time, so the medal shown and
            // the stars the stored time gives always agree.
            int seconds = (int)MathF.Floor(playerInfo.TotalCourseTime);
            if (EndsCourse(isLastHole, course, current))
            {
                // The same order as in championship mode: old best, store, then the reports, so
                // that the star gain is counted from the new BestTime.
                int oldBest = course!.BestTime;
                bool newBest = KeepIfBest(oldBest, seconds, v => course.BestTime = v);
                hasNewBest = newBest;
                data?.FinishTimedMode();
                GA.FinishTimedMode(newBest, oldBest == 0, course.GetNumTimedModeStars() - currentStars);
                SocialConfig.ReportScore(course, currentTotalScore);
                SocialConfig.ReportTime(course, seconds);
                GameScene.RaiseCompletedCourse();
                SetText(WinUIHeaderText, Localization.Get("LOC_Game_CourseCompleted"));
            }
            SetText(TimedCurrentTimeText, ClockText(seconds));
            var (medalLine, stars) = MedalLine(seconds, course);
            SetText(TimedTargetTimeText, medalLine);
            numStars = stars;
        }
        else if (secretFound || cheatCup)
        {
            // This branch is reached only outside championship and timed mode. Hiding StarsGroup
            // makes the routine stop before the star animation, and when both flags are set the
            // secret panel is shown rather than the cheat one.
            if (cheatCup && data != null) data.HasUnlockedAllByCheat = true;
            SetActive(ScoreHeaderText, false);
            SetActive(WinUIHeaderText, false);
            SetActive(ScoreDiffText, false);
            SetActive(StarsGroup, false);
            SetActive(secretFound ? SecretFoundUI : CheatUnlockedUI, true);
            SelectForPad(secretFound ? SecretNextButton : CheatUnlockedNextButton);
        }
        else
        {
            // Saves the free-play record written above; a multiplayer game does not save at this
            // point.
            if (!GameScene.InMultiplayerGame) PlayerData.Save();
            SetActive(WinUI, true);
            SelectForPad(FreePlayNextButton);
            SetHoleNumberHeader(course, current);
            hasNewBest = beatHoleScore;
            SetActive(ChampionshipUnlockedGroup,
                !championshipModeWasUnlocked && (course?.CanPlayChampionship ?? false) && (course?.IsChampionshipUnlocked() ?? false));
            // Without a current hole the strokes stand in for the round score, and _par for the
            // hole's par.
            int roundScore = current?.ScoreThisRound ?? strokes;
            var (termKey, fallbackKey, diff, stars) = FreePlayWording(data?.ScoreText, strokes - (current?.Par ?? _par), roundScore, _par);
            if (termKey != null) SetText(ScoreHeaderText, Localization.Get(termKey));
            else if (fallbackKey != null) SetText(ScoreHeaderText, Localization.Get(fallbackKey));
            SetText(ScoreDiffText, diff);
            numStars = stars;
        }
        // Set before the animation and before the early exit, so they give the full result even
        // while stars are still being stamped or are hidden.
        ResultStars = numStars;
        ResultNewBest = hasNewBest;

        // Copied only after every branch has had its chance to set the header, so that turning the
        // screen shows the same words.
        if (WinUIHeaderText.Alive() && WinUIHeaderTextPortrait.Alive()) WinUIHeaderTextPortrait!.Value = WinUIHeaderText!.Value;
        bool isPortrait = Screen.Width < Screen.Height;
        if (IsOn(WinUIHeaderText?.GameObject) || !(secretFound || cheatCup))
        {
            SetActive(WinUIHeaderTextPortrait, isPortrait);
            SetActive(WinUIHeaderText, !isPortrait);
        }
        else SetActive(WinUIHeaderTextPortrait, false);

        // No stars to animate: the result counts as finished at once, which also removes the delay
        // on leaving.
        if (!IsOn(StarsGroup))
        {
            _finishedWinUI = true;
            yield break;
        }

        // ---- stars, new best and a newly opened course ----
        for (int k = 0; k < Stars.Length; k++)
            if (Stars[k].Alive()) Stars[k]!.Sprite = k < currentStars ? PreviouslyCompleteStarSource : IncompleteStarSource;
        // Counted again after the records were written, so it includes the stars this result
        // earned.
        int newNumStars = data?.GetNumStars() ?? 0;
        // totalStars climbs during the animation below, so the starting value is kept for the
        // course check.
        int oldTotalStars = totalStars;
        if (numStars > 0)
        {
            yield return WaitOrFade(timer, StarAnimStartDelay);
            for (int k = 0; k < numStars; k++)
            {
                yield return WaitOrFade(timer, StarAnimDelay);
                if (k < Stars.Length && Stars[k].Alive()) Stars[k]!.Sprite = CompleteStarSource;
                Audio.Play(StarSound, 1f);
                // Only stars beyond the earlier count raise the total. With 1 star held and 3
                // earned, the first pass only stamps and plays the sound, and the next two add 1
                // each.
                if (currentStars < k + 1)
                {
                    currentStars++;
                    totalStars++;
                    SetText(TotalStars, Localization.FormatText("{0}", totalStars));
                }
            }
        }
        if (hasNewBest)
        {
            yield return WaitOrFade(timer, StarAnimDelay);
            SetActive(NewBestBlock, true);
            Audio.Play(NewBestSound, 1f);
        }
        // Finds the first visible course in list order whose requirement was crossed by this
        // result. With 9 stars before and 11 now, a course that needs 10 qualifies, and one that
        // needs 9 was already open.
        var opened = data?.Courses?.FirstOrDefault(c => c != null && oldTotalStars < c.StarsRequired && c.StarsRequired <= newNumStars && !c.IsHidden());
        if (opened != null)
        {
            yield return WaitOrFade(timer, StarAnimDelay);
            SetActive(CourseUnlockedGroup, true);
            SetText(CourseUnlockedNameText, opened.Name != null ? Localization.Get(opened.Name) : "");
            if (CourseUnlockedImage.Alive() && opened.IconSource != null) CourseUnlockedImage!.Sprite = new Sprite(opened.IconSource);
            Audio.Play(NewCourseSound, 1f);
        }
        _finishedWinUI = true;
    }

    /// <summary>
    /// Multiplayer keeps its own buttons group, so nothing is shown or selected here for it.
    /// </summary>
    private void ShowModeButtons()
    {
        if (GameScene.InMultiplayerGame) return;
        SetActive(ChampionshipButtonsGroup, true);
        SelectForPad(ChampionshipNextButton);
    }

    /// <summary>Whether this result ends a single-player course; otherwise the stars go and the hole number heads it.</summary>
    private bool EndsCourse(bool isLastHole, CourseData? course, HoleData? current)
    {
        // In multiplayer this is false even on the last hole, so course bests and completion
        // reports belong to single play.
        if (isLastHole && !GameScene.InMultiplayerGame) return true;
        SetActive(StarsGroup, false);
        SetHoleNumberHeader(course, current);
        return false;
    }

    /// <summary>A first result, or one as good as the best or better, is stored and saved.</summary>
    private static bool KeepIfBest(int oldBest, int value, Action<int> store)
    {
        // A tie counts as a new best: with 30 stored, 30 is saved and earns the badge, and 31 is
        // not. A stored 0 means no result, so any first value is kept.
        bool newBest = oldBest == 0 || value <= oldBest;
        if (!newBest) return false;
        store(value);
        PlayerData.Save();
        return true;
    }

    /// <summary>Waits on the routine's timer, or only a frame once a restart or scene load has begun.</summary>
    private static IEnumerator WaitOrFade(GameRealTimer timer, float seconds)
    {
        // Restarts the caller's timer for each wait. The loop body runs before the test, so at
        // least one frame passes. Once a fade begins each remaining wait lasts a single frame, and
        // the routine runs on to its end instead of being cut off.
        timer.Start(seconds);
        do yield return null;
        while (!timer.Expired && !GameScene.IsFadingOutScene);
    }

    private void PlacePanel(float y)
    {
        if (VertWinPanel.Alive()) VertWinPanel!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, y);
    }

    // The rate-this-game prompt comes with the publisher layer; the results do not wait for it.
    private static void AskForRating() { }

    /// <summary>
    /// Numbers count from 1; with no course the fallback -1 gives 0.
    /// </summary>
    private void SetHoleNumberHeader(CourseData? course, HoleData? current) =>
        SetText(WinUIHeaderText, Localization.Format("LOC_Game_HoleNumber", (course?.GetIndex(current) ?? -1) + 1));

    /// <summary>The hole's position in the course's list when it is a scored (non-secret) hole below 9, else -1.</summary>
    private static int ScoredPosition(CourseData? course, HoleData? hole)
    {
        if (course == null || hole == null || hole.IsSecret) return -1;
        int p = course.GetIndex(hole);
        return p < PlayerInfoHoles ? p : -1;
    }

    /// <summary>
    /// ShowWinUI and ChampionshipTotalUpTo index ChampionshipScores under this limit without
    /// checking the array's length, so it must not exceed that length.
    /// </summary>
    private const int PlayerInfoHoles = 9;

    private static int OpponentTotalUpTo(CourseData? course, int holeIndex)
    {
        var match = Multiplayer.CurrentMatch;
        // An opponent index outside PlayerData gives null, and the total is then 0.
        var opponent = match != null && match.OpponentPlayerIdx >= 0 && match.OpponentPlayerIdx < match.PlayerData.Length
            ? match.PlayerData[match.OpponentPlayerIdx] : null;
        if (opponent == null || course?.Holes == null) return 0;
        int total = 0;
        // Includes holeIndex itself and stops at the shorter of the two lists. Turn scores of 3, 5
        // and 4 with holeIndex 1 give 8, if neither hole is secret.
        for (int p = 0; p <= holeIndex && p < course.Holes.Length && p < opponent.Turns.Length; p++)
            if (course.Holes[p] is { IsSecret: false }) total += opponent.Turns[p].Score;
        return total;
    }

    private static int ChampionshipTotalUpTo(PlayerInfo player, CourseData? course, HoleData? current)
    {
        if (course?.Holes == null) return 0;
        int total = 0;
        for (int p = 0; p < course.Holes.Length && p < PlayerInfoHoles; p++)
        {
            var h = course.Holes[p];
            if (h != null && !h.IsSecret) total += player.ChampionshipScores[p];
            // Tested after adding, so the current hole is included. If it is not in the list, the
            // scores of all non-secret holes among the first nine are summed.
            if (ReferenceEquals(h, current)) break;
        }
        return total;
    }

    /// <summary>
    /// Needs the players' totals to be up to date. It fills one card per player, then shows either
    /// the winner or whom to hand the device to.
    /// </summary>
    private void ShowMultiplayerCards(bool isLastHole)
    {
        SetActive(ScoreHeaderText, false);
        SetActive(ScoreDiffText, false);
        SetActive(PlayerTurnText, false);
        SetActive(FinishMPGroup, true);
        int n = Math.Min(GameScene.NumPlayers, GameScene.Players.Count);
        for (int k = 0; k < n; k++)
        {
            // Cards are created on demand and kept in _winScreenParBoards, so later results reuse
            // them. Without a prefab or holder the loop stops and the rest still runs.
            if (k >= _winScreenParBoards.Count)
            {
                if (!WinMultiplayerScorePrefab.Alive() || !WinMultiplayerScoresHolder.Alive()) break;
                _winScreenParBoards.Add(NewCard(WinMultiplayerScoresHolder!));
            }
            var card = _winScreenParBoards[k];
            card.ShowTotalScores = true;
            card.HighlightPlayer(k == GameScene.CurrentPlayerIdx);
            card.UpdateForPlayer(GameScene.Players[k]);
        }
        var match = Multiplayer.CurrentMatch;
        // In pass-and-play only the last player's result finishes the match, so it is reported
        // once rather than for each player.
        if (isLastHole && (GameScene.InOnlineGame || GameScene.CurrentPlayerIdx >= GameScene.NumPlayers - 1)) GA.FinishMultiplayer();

        // The match is decided only when everyone has played the last hole: the last seat in
        // pass-and-play, or online when the opponent already has a score for it. A replay does not
        // decide it.
        bool over = isLastHole && !GameScene.WatchingReplay &&
            ((GameScene.InPassAndPlay && GameScene.CurrentPlayerIdx >= GameScene.NumPlayers - 1) ||
             (GameScene.InOnlineGame && match != null && OpponentHasPlayed(match, GameScene.HoleIndex)));
        if (over)
        {
            SetActive(PassDeviceGroup, false);
            SetActive(FinishMPGroup, true);
            var totals = GameScene.Players.Take(n).Select(p => p.TotalScore).ToArray();
            for (int k = 0; k < n; k++) Log.Info("total score for " + k + " = " + totals[k]);
            var (winner, tied) = FindWinner(totals);
            // Every card that shares the lowest total is coloured, not just the first. Math.Max
            // keeps the index valid when FindWinner returns -1.
            for (int k = 0; k < n && k < _winScreenParBoards.Count; k++)
                if (totals[k] == totals[Math.Max(winner, 0)]) _winScreenParBoards[k].SetColorHighlight(WinnerColor);
            SetActive(WinPlayerTurnText, true);
            SetText(WinPlayerTurnText, tied
                ? Localization.Get("LOC_MultiplayerWinTied")
                : Localization.Format("LOC_MultiplayerWinningPlayer", winner >= 0 ? GameScene.Players[winner].ActualPlayerName ?? "" : ""));
        }
        else
        {
            SetActive(PassDeviceGroup, true);
            if (GameScene.InOnlineGame)
            {
                if (match != null && match.IsLocalPlayerTurn) SetActive(PassDeviceGroup, false);
                else SetText(PassDeviceText, Localization.Get("LOC_MultiplayerEndTurn"));
            }
            else if (GameScene.InPassAndPlay)
            {
                // Wraps to the first player after the last: with 3 players, index 2 is followed by
                // 0.
                int next = GameScene.CurrentPlayerIdx + 1 >= GameScene.NumPlayers ? 0 : GameScene.CurrentPlayerIdx + 1;
                string key = InputHelper.IsUsingGamepad ? "LOC_MultiplayerPassController" : "LOC_MultiplayerPassDevice";
                SetText(PassDeviceText, Localization.Format(key, next < GameScene.Players.Count ? GameScene.Players[next].PlayerName ?? "" : ""));
            }
        }
    }

    private static bool OpponentHasPlayed(MatchData match, int holeIndex)
    {
        int o = match.OpponentPlayerIdx;
        if (o < 0 || o >= GameScene.Players.Count) return false;
        var scores = GameScene.Players[o].ChampionshipScores;
        // A score of 0 marks a hole not yet played, so at least one stroke is needed.
        return holeIndex >= 0 && holeIndex < scores.Length && scores[holeIndex] >= 1;
    }

    /// <summary>
    /// The first player with the lowest total, and whether two or more share it. Only the players in the game are
    /// given, so an empty seat's total of 0 never wins.
    /// </summary>
    public static (int Winner, bool Tied) FindWinner(IReadOnlyList<int> totals)
    {
        // Totals of 9999 or more cannot win; if no total is lower, or the list is empty, the
        // winner is -1. For 12, 10, 10 the result is winner 1 and tied.
        int lowest = 9999, winner = -1;
        for (int k = 0; k < totals.Count; k++)
            if (totals[k] < lowest) { lowest = totals[k]; winner = k; }
        return (winner, totals.Count(t => t == lowest) >= 2);
    }

    /// <summary>The championship wording: header key, "(total)difference" and stars against the par so far.</summary>
    public static (string HeaderKey, string Diff, int Stars) ChampionshipWording(int total, int par, bool lastHole)
    {
        // Becomes part of the localization key, so all six keys, Final and Current with UnderPar,
        // Par and OverPar, need to exist.
        string when = lastHole ? "Final" : "Current";
        // The minus sign comes from the number itself, while the other two patterns write the
        // plus. Against par 36, a total of 33 gives "(33)-3" and 3 stars, and 38 gives "(38)+2"
        // and 1 star.
        if (total < par) return ($"LOC_Game_{when}UnderPar", Localization.FormatText("({0}){1}", total, total - par), 3);
        if (total == par) return ($"LOC_Game_{when}Par", Localization.FormatText("({0})+{1}", total, 0), 2);
        return ($"LOC_Game_{when}OverPar", Localization.FormatText("({0})+{1}", total, total - par), 1);
    }

    /// <summary>
    /// Free play: the score-term row for the difference from par (the last matching row), the fallback header
    /// for over or under par when no row matches, the difference text and the stars for this round.
    /// </summary>
    public static (string? TermKey, string? FallbackKey, string Diff, int Stars) FreePlayWording(GameData.ScoreTerms?[]? terms, int diffFromPar, int roundScore, int par)
    {
        // Later rows overwrite earlier ones, so the last match wins; a matching row whose Text is
        // null leaves the term unset.
        string? term = null;
        foreach (var row in terms ?? Array.Empty<GameData.ScoreTerms?>())
            if (row != null && row.DiffFromPar == diffFromPar) term = row.Text;
        // Stars are judged on roundScore against par, while the text prints the diffFromPar passed
        // in. On par 4, a 6 with a difference of 2 gives "+2" and 1 star; a 7 earns none.
        if (roundScore > par)
            return (term, term == null ? "LOC_Game_GotOverPar" : null, Localization.FormatText("+{0}", diffFromPar), roundScore <= par + 2 ? 1 : 0);
        if (roundScore < par)
            return (term, term == null ? "LOC_Game_GotUnderPar" : null, Localization.FormatText("{0}", diffFromPar), 3);
        // At par there is no fallback, so without a matching term both keys are null and the
        // caller leaves the header text as it is.
        return (term, null, "+0", 2);
    }

    /// <summary>"mm:ss" of whole seconds.</summary>
    public static string ClockText(int seconds) => Localization.FormatText("{0:00}:{1:00}", seconds / 60, seconds - 60 * (seconds / 60));

    /// <summary>The medal line and stars for a course time in whole seconds.</summary>
    public static (string Line, int Stars) MedalLine(int seconds, CourseData? course)
    {
        if (course == null) return ("", 0);
        string key; float target; int stars;
        // Each limit is inclusive. A time slower than bronze still shows the bronze target, but
        // with 0 stars.
        if (seconds <= course.TargetTimeGold) { key = "LOC_TargetTimeGold"; target = course.TargetTimeGold; stars = 3; }
        else if (seconds <= course.TargetTimeSilver) { key = "LOC_TargetTimeSilver"; target = course.TargetTimeSilver; stars = 2; }
        else { key = "LOC_TargetTimeBronze"; target = course.TargetTimeBronze; stars = seconds <= course.TargetTimeBronze ? 1 : 0; }
        // The translated caption joins a format pattern: braces of its own would break the pattern.
        string caption = Localization.Get(key).Replace("{", "{{").Replace("}", "}}");
        // Targets may hold fractions and are cut to whole seconds for display: 95.5 becomes 95 and
        // prints as 01:35.
        int t = (int)MathF.Floor(target);
        return (Localization.FormatText(caption + " {0:00}:{1:00}", t / 60, t - 60 * (t / 60)), stars);
    }
}
