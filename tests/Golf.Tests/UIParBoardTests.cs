/*
 * Checks how a score card turns a player's hole scores into slot texts, a total and name colours.
 * Card builds the board, a nine-hole course with par 4 throughout and a player, and fills the
 * slots with "old", so a slot left alone can be told from one that was emptied. The engine is
 * booted before Card because it creates game objects. The board writes its texts within the call,
 * so no frame is stepped.
 */
using Engine;
using Golf;
using Xunit;
using Color = Engine.Color;

namespace Golf.Tests;

public class UIParBoardTests
{
    private static (ParBoard Board, CourseData Course, PlayerInfo Player) Card()
    {
        var go = new GameObject("card");
        var board = go.AddComponent<ParBoard>();
        board.ScoreItems = Enumerable.Range(0, 9).Select(i =>
        {
            var cell = new GameObject($"s{i}");
            cell.AddComponent<RectTransform>();
            var t = cell.AddComponent<Text>();
            t.Value = "old";
            return (Text?)t;
        }).ToArray();
        var total = new GameObject("total");
        total.AddComponent<RectTransform>();
        board.TotalScoreText = total.AddComponent<Text>();
        var name = new GameObject("name");
        name.AddComponent<RectTransform>();
        // The shadow goes on the same object as the name text, because the highlight test looks it
        // up from there.
        board.PlayerNameText = name.AddComponent<Text>();
        name.AddComponent<Shadow>();
        board.PlayerNameBackground = new GameObject("nameBack");
        var course = new CourseData { Holes = Enumerable.Range(0, 9).Select(i => (HoleData?)new HoleData { Name = $"h{i}", Par = 4 }).ToArray() };
        var player = new PlayerInfo { PlayerName = "Ann" };
        return (board, course, player);
    }

    /// <summary>
    /// An empty slot leaves nothing between its commas, so the expected string also fixes the
    /// number of slots: nine slots give eight commas.
    /// </summary>
    private static string Slots(ParBoard b) => string.Join(",", b.ScoreItems.Select(t => t!.Value));

    /// <summary>
    /// Without strokes, values are relative to par 4, with a plus sign above par and a bare 0 at
    /// par. Scores 4 and 3 over two holes give 7 - 8 = -1. In the last row the scores add up to 38
    /// and the par of 8 played holes is 32, hence +6; the row before counts all nine, 38 - 36 = +2.
    /// </summary>
    [Theory]
    // scores of holes 1-3, holes played, current hole (1-based, 0 = none), show strokes → slots, total
    [InlineData(new[] { 4, 3, 5 }, 3, 3, false, "0,-1,+1,,,,,,", "0")]
    [InlineData(new[] { 4, 3, 0 }, 2, 3, false, "0,-1,,,,,,,", "-1")]                // the third still being played
    [InlineData(new[] { 4, 3, 5 }, 3, 3, true, "4,3,5,,,,,,", "12")]
    [InlineData(new[] { 4, 3, 5, 4, 4, 4, 4, 4, 6 }, 9, 0, false, "0,-1,+1,0,0,0,0,0,+2", "+2")]
    [InlineData(new[] { 4, 3, 5, 4, 4, 4, 4, 4, 6 }, 8, 0, false, ",,,,,,,,", "+6")]  // all scored, 8 played: emptied; the par counts only the 8
    public void CardShowsScoredHolesUpToTheFirstUnscoredOne(int[] scores, int played, int current, bool strokes, string slots, string total)
    {
        FoundationTestHost.Boot();
        var (board, course, player) = Card();
        // Holes beyond the given scores keep the value a new PlayerInfo starts with, which the
        // card treats as unscored.
        for (int i = 0; i < scores.Length; i++) player.ChampionshipScores[i] = scores[i];
        player.NumHolesPlayed = played;
        board.ShowTotalScores = strokes;
        board.UpdateForPlayerCourse(player, course, current > 0 ? course.Holes[current - 1] : null);
        Assert.Equal(slots, Slots(board));
        Assert.Equal(total, board.TotalScoreText!.Value);
        Assert.Equal("Ann", board.PlayerNameText!.Value);
    }

    [Fact]
    public void SecretHolesAreSkippedAndHighlightSwapsNameColours()
    {
        FoundationTestHost.Boot();
        var (board, course, player) = Card();
        course.Holes[1]!.IsSecret = true;
        player.ChampionshipScores[0] = 3;
        player.ChampionshipScores[2] = 5;
        player.NumHolesPlayed = 3;
        board.UpdateForPlayerCourse(player, course, null);
        // The secret second hole has no score, yet it does not end the card as an unscored hole
        // would: the third still shows 5 - 4 = +1. Its slot is not even emptied, so "old" remains.
        Assert.Equal("-1,old,+1", string.Join(",", board.ScoreItems.Take(3).Select(t => t!.Value)));

        board.HighlightPlayer(true);
        Assert.True(board.PlayerNameBackground!.ActiveSelf);
        Assert.Equal(Color.Black, board.PlayerNameText!.Color);
        Assert.False(board.PlayerNameText.GetComponent<Shadow>()!.Enabled);
        // Turning the highlight off has to undo all three changes, or a name would stay black
        // without its background.
        board.HighlightPlayer(false);
        Assert.False(board.PlayerNameBackground.ActiveSelf);
        Assert.Equal(Color.White, board.PlayerNameText.Color);
        Assert.True(board.PlayerNameText.GetComponent<Shadow>()!.Enabled);

        board.SetColorHighlight(Color.Red);
        // The colour reaches all nine slots, including the secret hole's, whose text was skipped
        // above.
        Assert.All(board.ScoreItems, t => Assert.Equal(Color.Red, t!.Color));
        Assert.Equal(Color.Red, board.TotalScoreText!.Color);
    }
}
