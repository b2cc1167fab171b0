/*
 * Fixes the exact number sequence of the seeded generator, so that equal seeds keep giving equal
 * draws. Each draw replaces Seed and divides it by 233280, and the range methods scale that
 * fraction.
 */
using Golf;
using Xunit;

namespace Golf.Tests;

public class FoundationRandomSeedTests
{
    [Fact]
    public void Seed_zero_gives_the_single_precision_sequence()
    {
        // The values fit seed * 9301 + 49297 modulo 233280. The second seed would be 165494 in
        // exact arithmetic, but rounding each step to single precision gives 165504.
        var g = new RandomSeed(0f);
        Assert.Equal(49297f / 233280f, g.getRandom());
        Assert.Equal(49297f, g.Seed);
        // Reference values computed independently with every step rounded to single precision.
        float[] expected = { 165504f, 220544f, 97984f, 206784f, 187008f };
        foreach (var s in expected)
        {
            g.getRandom();
            Assert.Equal(s, g.Seed);
        }
    }

    [Fact]
    public void Int_draws_follow_the_sequence_and_never_reach_the_top()
    {
        var g = new RandomSeed(0f);
        // The second draw, for example, is 165504 / 233280 * 4 = 2.84, floored to 2.
        int[] expected = { 0, 2, 3, 1, 3, 3, 1, 3, 3, 2, 3, 1 };
        Assert.Equal(expected, expected.Select(_ => g.getIntInRange(0, 4)));

        var again = new RandomSeed(0f);
        var other = new RandomSeed(0f);
        for (int i = 0; i < 5000; i++)
        {
            int v = again.getIntInRange(0, 4);
            Assert.InRange(v, 0, 3);
            Assert.Equal(v, other.getIntInRange(0, 4));
        }
        float n = new RandomSeed(3f).getNumInRange(10f, 20f);
        Assert.InRange(n, 10f, 20f);
    }

    [Fact]
    public void A_negative_seed_keeps_the_rule_and_is_flagged_invalid()
    {
        var g = new RandomSeed(-10f);
        Assert.Equal(-1, g.getIntInRange(0, 4));   // the rule is kept: -43713 / 233280 floors below the range
        Assert.False(RandomSeed.IsValidSeed(-10f));
        Assert.False(RandomSeed.IsValidSeed(float.NaN));
        Assert.True(RandomSeed.IsValidSeed(0f));
    }
}
