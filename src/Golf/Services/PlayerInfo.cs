using Engine;

namespace Golf;

/// <summary>One of the four seats of a game: its scores, time and the name it is shown under.</summary>
public class PlayerInfo
{
    /// <summary>Strokes per hole index 0..8; 0 = not played. Created once, only its entries change.</summary>
    public readonly int[] ChampionshipScores = new int[9];
    public float TotalCourseTime;
    public int TotalScore;
    public string? PlayerName;
    public string? ActualPlayerName;
    public int Index;
    public int NumHolesPlayed;

    /// <summary>Starts the seat afresh; the name is looked up now, so a later language change shows at the next reset.</summary>
    public void Reset()
    {
        TotalCourseTime = 0;
        TotalScore = 0;
        NumHolesPlayed = 0;
        var name = Localization.Get("LOC_MultiplayerPlayerNum").Replace("{0}", (Index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        PlayerName = name;
        ActualPlayerName = name;
        Array.Clear(ChampionshipScores);
    }
}
