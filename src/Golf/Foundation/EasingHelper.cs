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

    // The shared curves, t in 0..1 (clamped), d = end - start.
    public static float EaseInQuad(float start, float end, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return start + (end - start) * t * t;
    }

    public static float EaseInCubic(float start, float end, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return start + (end - start) * t * t * t;
    }

    public static float EaseOutCubic(float start, float end, float t)
    {
        t = Math.Clamp(t, 0f, 1f) - 1f;
        return start + (end - start) * (t * t * t + 1f);
    }

    public static float EaseInOutCubic(float start, float end, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float d = end - start;
        if (t < 0.5f) return start + d * 4f * t * t * t;
        float u = 2f * t - 2f;
        return start + d * (u * u * u + 2f) / 2f;
    }
}
