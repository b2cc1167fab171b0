namespace Golf;

/// <summary>A timer on the game clock: it stops while the time scale is 0.</summary>
public class GameTimer : Timer
{
    public GameTimer(float duration) : base(0f)
    {
        SetTimeIndex(TimeHelper.GameTime);
        if (duration > 0f) Start(duration);
    }
}
