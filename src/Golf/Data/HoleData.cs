using Engine;

namespace Golf;

/// <summary>One hole: authored settings plus the player's progress on it (best score, secret found).</summary>
[ContentRecord]
public class HoleData
{
    public string? Name;
    public int Par = 3;
    public string? Scene;
    public bool IsSecret;
    public bool GivesStars = true;
    public bool Exists = true;
    public bool IsVisibleWhenHidden = true;
    public float InacurracyScalar = 1f;
    public float PitchScalar = 1f;
    public int BestScore;
    public int ScoreThisRound;
    public bool SecretFound;
    public BackgroundAudioData? BackgroundAudio;
    public bool OverrideLighting;
    public CourseData.LightingData? Lighting;

    /// <summary>Stars for the best score: 3 under par, 2 at par, 1 up to two over, else none.</summary>
    public int GetNumStars()
    {
        if (BestScore <= 0 || !GivesStars) return 0;
        if (BestScore < Par) return 3;
        if (BestScore == Par) return 2;
        return BestScore <= Par + 2 ? 1 : 0;
    }
}
