/*
 * Fills a row of score texts from a player's scores and the course's pars. UpdateForPlayer passes
 * the scene's current course and hole to UpdateForPlayerCourse, which has Write fill the texts and
 * sum the strokes, then sets the total and blanks the rest. The texts are supplied from outside,
 * for example by OptionsBuilder.ScoreCard, and missing ones are skipped.
 */
using Engine;
using Color = Engine.Color;

namespace Golf;

/// <summary>
/// One player's score card row: a score per hole position, a total and the name, with a highlight. Scores show
/// as stroke counts or as differences to par; the card stops at the first hole not yet scored.
/// </summary>
public class ParBoard : Behaviour
{
    public Text?[] ScoreItems = Array.Empty<Text?>();
    public GameObject? PlayerNameBackground;
    public Text? PlayerNameText;
    public Text? TotalScoreText;
    public bool ShowTotalScores;

    public void UpdateForPlayer(PlayerInfo player) => UpdateForPlayerCourse(player, GameScene.CurrentCourse, GameScene.CurrentHole);

    public void UpdateForPlayerCourse(PlayerInfo player, CourseData? course, HoleData? currentHole)
    {
        if (player == null) return;
        int stop = -1, parSum = 0, scoreSum = 0;
        var holes = course?.Holes ?? Array.Empty<HoleData?>();
        for (int i = 0; i < holes.Length; i++)
        {
            var hole = holes[i];
            if (hole == null || hole.IsSecret) continue;
            if (stop == -1)
            {
                // Par counts for finished holes only, so holes still to come do not lower the
                // difference.
                if (i < player.NumHolesPlayed) parSum += hole.Par;
                if (Score(player, i) == 0) { stop = i - 1; continue; }
            }
            if (ReferenceEquals(hole, currentHole)) { Write(player, i, hole, ref scoreSum); stop = i; }
            else if (stop == -1) Write(player, i, hole, ref scoreSum);
        }
        if (TotalScoreText.Alive()) TotalScoreText!.Value = ShowTotalScores ? Fmt(scoreSum) : Diff(scoreSum - parSum);
        if (stop == -1) stop = player.NumHolesPlayed == 9 ? 8 : -1;
        // Blanking starts after the last finished hole. With three holes played and the fourth
        // under way, stop is 3 and so is first, which clears the unfinished score; once four are
        // played, first is 4 and it stays.
        int first = player.NumHolesPlayed > stop ? stop + 1 : stop;
        for (int i = Math.Max(0, first); i < ScoreItems.Length; i++)
            if (ScoreItems[i].Alive()) ScoreItems[i]!.Value = "";
        if (PlayerNameText.Alive()) PlayerNameText!.Value = player.PlayerName ?? "";
    }

    /// <summary>
    /// A missing entry reads as 0, which the caller treats as not yet scored.
    /// </summary>
    private static int Score(PlayerInfo p, int i) => i < p.ChampionshipScores.Length ? p.ChampionshipScores[i] : 0;

    private void Write(PlayerInfo p, int i, HoleData hole, ref int scoreSum)
    {
        if (i >= ScoreItems.Length) return;
        int s = Score(p, i);
        scoreSum += s;
        if (ScoreItems[i].Alive()) ScoreItems[i]!.Value = ShowTotalScores ? Fmt(s) : Diff(s - hole.Par);
    }

    private static string Fmt(int v) => Localization.FormatText("{0}", v);

    /// <summary>"+2", "0" or "-1": a plus only above zero (a negative number brings its own minus).</summary>
    private static string Diff(int d) => Localization.FormatText("{0}{1}", d > 0 ? "+" : "", d);

    public void HighlightPlayer(bool highlight)
    {
        // Without a background, the name's colour and shadow also stay as they are.
        if (!PlayerNameBackground.Alive()) return;
        PlayerNameBackground!.SetActive(highlight);
        if (!PlayerNameText.Alive()) return;
        PlayerNameText!.Color = highlight ? Color.Black : Color.White;
        var shadow = PlayerNameText.GetComponent<Shadow>();
        if (shadow != null) shadow.Enabled = !highlight;
    }

    public void SetColorHighlight(Color color)
    {
        if (TotalScoreText.Alive()) TotalScoreText!.Color = color;
        foreach (var t in ScoreItems)
            if (t.Alive()) t!.Color = color;
    }
}
