namespace Golf;

/// <summary>Easing curves.</summary>
public static class EasingHelper
{
    /// <summary>A small elastic overshoot: 0 at the start, 1 at the end of the duration.</summary>
    public static float EaseOutElasticSmall(float t, float startValue, float changeInValue, float duration)
    {
        float u = t / duration;
        float u2 = u * u, u3 = u2 * u, u4 = u3 * u, u5 = u4 * u;
        return startValue + changeInValue * (33f * u5 - 106f * u4 + 126f * u3 - 67f * u2 + 15f * u);
    }
}
