using Engine;

namespace Golf;

/// <summary>
/// What the in-game screen does after a hole of an online match, until that screen exists: a replayed hole
/// hands over to the local player (or to the next replayed hole); a played hole is recorded in the seat and
/// the match, and the player goes on while the turn is still theirs.
/// </summary>
public static class MatchHoleFlow
{
    /// <summary>
    /// Handles a won hole of an online match. Returns the line to show and what to do when the player moves
    /// on (null: nothing more to play here, the turn is the opponent's or the match is over).
    /// </summary>
    public static (string text, Action? next) HoleWon()
    {
        var match = Multiplayer.CurrentMatch;
        var scene = GameScene.Instance;
        if (match == null || scene == null) return ("", null);
        int hole = GameScene.HoleIndex;
        if (GameScene.WatchingReplay)
        {
            var them = GameScene.CurrentPlayer?.PlayerName ?? "";
            string watched = $"{them}: {GameScene.CurrentScore} stroke{(GameScene.CurrentScore == 1 ? "" : "s")}";
            if (match.NextHoleToPlay == hole + 1)
                return (watched, () =>
                {
                    GameScene.CurrentPlayerIdx = match.LocalPlayerIdx;
                    GameScene.WatchingReplay = false;
                    scene.ResetGame();
                });
            if (!match.IsLocalPlayerTurn) return (watched, BackToCourses);
            return (watched, () => LoadHole(match, hole + 1));
        }

        var seat = GameScene.CurrentPlayer;
        if (seat != null && hole >= 0 && hole < seat.ChampionshipScores.Length)
        {
            seat.ChampionshipScores[hole] = GameScene.CurrentScore;
            seat.TotalScore += GameScene.CurrentScore;
            seat.NumHolesPlayed = Math.Max(seat.NumHolesPlayed, hole + 1);
        }
        match.EndTurn();
        if (match.NextHoleToPlay == MatchData.LastHoleCounter && match.OpponentsNextHole == MatchData.LastHoleCounter)
            return (ResultLine(match), BackToCourses);
        if (match.IsLocalPlayerTurn && match.NextHoleToPlay <= MatchData.Holes)
            return ("Your turn goes on", () => LoadHole(match, match.NextHoleToPlay - 1));
        return ("Turn sent to your opponent", BackToCourses);
    }

    /// <summary>The end of the match as the local player sees it.</summary>
    public static string ResultLine(MatchData match)
    {
        int mine = match.TotalOf(match.LocalPlayerIdx), theirs = match.TotalOf(match.OpponentPlayerIdx);
        string verdict = mine < theirs ? "You win" : mine > theirs ? "You lose" : "A tie";
        return $"{verdict}, {mine} to {theirs}";
    }

    private static void LoadHole(MatchData match, int hole)
    {
        var course = GameScene.Instance?.GameData?.Courses is { } courses && match.Course >= 0 && match.Course < courses.Length ? courses[match.Course] : null;
        var scene = course != null && hole >= 0 && hole < course.Holes.Length ? course.Holes[hole]?.Scene : null;
        if (scene != null) Multiplayer.LoadScene(scene);
        else Log.Warn($"Match course {match.Course} has no hole {hole + 1}.");
    }

    /// <summary>To the course screen, when there is one.</summary>
    public static void BackToCourses()
    {
        var target = GameScene.Instance?.GameData?.CourseSelectorScene;
        // The course map is not built yet: without it the finished hole stays on screen.
        if (target != null && Scenes.Exists(target)) Multiplayer.LoadScene(target);
    }
}
