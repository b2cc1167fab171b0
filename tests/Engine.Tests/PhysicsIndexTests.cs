using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.PhysicsFixture;

namespace Engine.Tests;

public class PhysicsIndexTests
{
    /// <summary>
    /// A step leaves out a triangle set when <see cref="TriSet.MayHold"/> says no query inside its box can get anything;
    /// that must hold for every box inside, over hills, walls and the empty air above them, in a grid and in a set
    /// scanned whole.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetsLeftOutOfAStepHoldNothingAnySubStepCouldReach(bool grid)
    {
        var host = Host();
        var hills = Piece("Hills", Tiles(-6, -6, 12, 12, (x, z) => MathF.Sin(x * 0.8f) * 0.6f + (x > 3 ? 2f : 0f) + z * 0.05f));
        var set = new TriSet();
        if (grid) set.Build(new[] { hills }); else set.BuildOwn(hills, grid: false);
        var rnd = new Random(11);
        Vector3 Pick(Vector3 lo, Vector3 hi) => lo + (hi - lo) * new Vector3((float)rnd.NextDouble(), (float)rnd.NextDouble(), (float)rnd.NextDouble());
        int empty = 0, held = 0;
        for (int i = 0; i < 400; i++)
        {
            var centre = Pick(new Vector3(-8, -2, -8), new Vector3(8, 5, 8));
            var half = new Vector3(0.05f + (float)rnd.NextDouble() * 1.5f);
            var lo = centre - half; var hi = centre + half;
            bool may = set.MayHold(lo, hi);
            if (set.Gather(lo, hi).Count > 0) Assert.True(may, $"box {lo}..{hi} gathers triangles but was said to hold none");
            if (may) { held++; continue; }
            empty++;
            for (int k = 0; k < 20; k++)
            {
                var a = Pick(lo, hi); var b = Pick(lo, hi);
                Assert.Empty(set.Gather(Vector3.Min(a, b), Vector3.Max(a, b)));
            }
        }
        // Both answers came up often enough for the check to mean something.
        Assert.True(empty > 50 && held > 50, $"{empty} empty, {held} held");
    }
}
