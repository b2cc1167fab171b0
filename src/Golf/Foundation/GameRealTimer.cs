namespace Golf;

/// <summary>A timer on the unscaled game clock: it ignores the time scale.</summary>
public class GameRealTimer : Timer
{
    public GameRealTimer(float duration) : base(0f)
    {
        SetTimeIndex(TimeHelper.GameRealTime);
        Start(duration);
    }
}
