namespace Golf;

/// <summary>Turn-based matches. There is no match service yet, so no match is ever current.</summary>
public static class Multiplayer
{
    public static MatchData? CurrentMatch;

    /// <summary>Connects to the match service; there is none yet, so this does nothing.</summary>
    public static void Init() { }

    internal static void ResetStatics() => CurrentMatch = null;
}
