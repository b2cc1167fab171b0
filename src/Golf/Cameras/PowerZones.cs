namespace Golf;

/// <summary>
/// Raw pull power to shot power. With margin G, raw power up to 1 − G maps onto 0..1, up to 1 − 0.6·G is full
/// power, and beyond that (where allowed) the shot turns risky.
/// </summary>
public static class PowerZones
{
    public readonly record struct Zone(float Fraction, bool Risky);

    public static Zone Classify(float rawPower, float margin, bool riskyAllowed)
    {
        if (rawPower <= 1f - margin || !riskyAllowed)
        {
            float safe = 1f - margin;
            float f = safe > 0f ? Math.Clamp(rawPower / safe, 0f, 1f) : 1f;
            return new Zone(MathF.Min(1f, f), false);
        }
        if (rawPower > 1f - 0.6f * margin) return new Zone(1f, true);
        return new Zone(1f, false);
    }
}
