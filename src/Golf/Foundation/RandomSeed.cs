namespace Golf;

/// <summary>Small deterministic generator: the same seed always gives the same tile variants.</summary>
public sealed class RandomSeed
{
    private float _seed;

    public RandomSeed(float Seed) { _seed = Seed; }

    public float Seed => _seed;

    // Each step rounded to single precision in this order, so sequences match on every machine.
    private float Advance()
    {
        float p = _seed * 9301f;
        float q = p + 49297f;
        _seed = q % 233280f;
        return _seed / 233280f;
    }

    public float getRandom() => Advance();

    public float getNumInRange(float bottom, float top) => bottom + (top - bottom) * Advance();

    public int getIntInRange(int bottom, int top)
    {
        float r = Advance();
        float b = bottom, t = top;
        return (int)MathF.Floor(b + (t - b) * r);
    }

    public bool getBool() => Advance() < 0.5f;
}
