/*
 * Evaluates a value over time from keys with tangents, using cubic Hermite pieces. Evaluate
 * expects Keys in ascending time order and does not sort or check them.
 */
namespace Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>.</summary>
public struct Keyframe
{
    public float Time, Value, InTangent, OutTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    { Time = time; Value = value; InTangent = inTangent; OutTangent = outTangent; }
}

/// <summary>Hermite curve through keys; clamped to the first and last key outside their range.</summary>
public sealed class AnimationCurve
{
    public Keyframe[] Keys = Array.Empty<Keyframe>();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) { Keys = keys; }

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float s = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, s, s), new Keyframe(t1, v1, s, s));
    }

    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public float Evaluate(float t)
    {
        var k = Keys;
        if (k.Length == 0) return 0f;
        // NaN and both infinities give the first key's value, even positive infinity.
        if (k.Length == 1 || !float.IsFinite(t) || t <= k[0].Time) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        int i = 1;
        while (i < k.Length - 1 && k[i].Time < t) i++;
        Keyframe a = k[i - 1], b = k[i];
        float dt = b.Time - a.Time;
        // Sorted keys always give a positive dt here; the test keeps unsorted ones from dividing
        // by zero or less.
        if (dt <= 0f) return b.Value;
        float u = (t - a.Time) / dt;
        float u2 = u * u, u3 = u2 * u;
        // Tangents are value per unit of time, hence the factor dt. EaseInOut(0, 0, 1, 10) at 0.25
        // has zero tangents and h01 = 0.15625, giving 1.5625.
        float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
