namespace Golf;

/// <summary>A timer on the real clock: it runs on while the game is paused.</summary>
public class RealTimer : Timer
{
    public RealTimer(float duration) : base(0f)
    {
        SetTimeIndex(TimeHelper.RealTime);
        Start(duration);
    }
}
