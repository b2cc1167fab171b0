namespace Golf;

/// <summary>
/// Per-hole analytics counters. No analytics service exists yet, so only the counters are kept;
/// the event operations come with the analytics layer.
/// </summary>
public static class GA
{
    public static int NumTimesInWater;
    public static int NumTimesOnOOB;
    public static int NumTimesOnBase;
    public static int NumRiskyShots;
    public static int NumMaxShots;
    public static int NumPutts;
    public static int NumTreeClips;
    public static int NumSand;
    public static int NumRough;
    public static int NumFailedRisky;

    private static bool _lastShotRisky;

    /// <summary>Clears the hole's counters; whether the last shot was risky is kept.</summary>
    public static void Reset()
    {
        NumTimesInWater = NumTimesOnOOB = NumTimesOnBase = 0;
        NumRiskyShots = NumMaxShots = NumPutts = NumTreeClips = 0;
        NumSand = NumRough = NumFailedRisky = 0;
    }

    public static void DoShot(bool isRisky, bool isPutt, float strength)
    {
        if (isRisky)
        {
            NumRiskyShots++;
            _lastShotRisky = true;
            return;
        }
        _lastShotRisky = false;
        if (strength >= 1f) NumMaxShots++;
        if (isPutt) NumPutts++;
    }

    public static void OOB(bool water, bool terrain)
    {
        if (water) NumTimesInWater++;
        else if (terrain) NumTimesOnOOB++;
        else NumTimesOnBase++;
        if (_lastShotRisky) NumFailedRisky++;
    }

    public static void LandOnSurface(TerrainTile.ETileType tileType)
    {
        if (tileType == TerrainTile.ETileType.LongGrass) NumRough++;
        else if (tileType == TerrainTile.ETileType.Sand) NumSand++;
        else return;
        if (_lastShotRisky) NumFailedRisky++;
    }

    public static void ClippedTree() => NumTreeClips++;

    // The design events come with the analytics layer; the screens already call them where they happen.
    public static void StartHole() { }

    public static void RetryHole() { }

    public static void FinishHole(bool beatScore, bool firstTime, int starsGained) { }

    public static void FinishChampionship(bool beatScore, bool firstTime, int totalPar, int starsGained) { }

    public static void FinishTimedMode(bool beatScore, bool firstTime, int starsGained) { }

    public static void FinishMultiplayer() { }

    internal static void ResetStatics()
    {
        Reset();
        _lastShotRisky = false;
    }
}
