/*
 * Pins down the game's math helpers and one elastic easing function. Three tables pair a label and
 * a computed value with the expected number, and a theory method per table compares the two. The
 * helpers run while a table is being built, so one that throws there spoils the table, not a
 * single row. Separate facts cover vectors, line points, blurring and turning; the last two boot a
 * headless host for its log or frame time.
 */
using System.Numerics;
using Engine;
using Golf;
using Xunit;
using M = Golf.MathHelper;

namespace Golf.Tests;

public class FoundationMathTests
{
    /// <summary>
    /// An empty source range counts as fraction 1, so mapping 5 from 2..2 onto 0..8 gives 8.
    /// Reversed ranges work too: InverseLerp(10, 0, 2.5) is (2.5 - 10) / (0 - 10) = 0.75, while 12
    /// gives -0.2 and is clamped to 0. The smooth rows follow t * t * (3 - 2t): t = 0.25 gives
    /// 0.15625, or 1.5625 over a range of 10. Hermite takes value, tangent, value, tangent;
    /// CatmullRom runs from its second point to its third.
    /// </summary>
    public static TheoryData<string, float, float> Interpolation => new()
    {
        { "InverseLerp(10,0,0)", M.InverseLerp(10, 0, 0), 1f },
        { "InverseLerp(10,0,12)", M.InverseLerp(10, 0, 12), 0f },
        { "InverseLerp(10,0,2.5)", M.InverseLerp(10, 0, 2.5f), 0.75f },
        { "InverseLerp(0,10,-1)", M.InverseLerp(0, 10, -1), 0f },
        { "InverseLerp(0,10,11)", M.InverseLerp(0, 10, 11), 1f },
        { "MapValueOntoRange empty source", M.MapValueOntoRange(5, 2, 2, 0, 8), 8f },
        { "MapValueOntoRange below", M.MapValueOntoRange(-1, 0, 10, 2, 4), 2f },
        { "MapValueOntoRange mid", M.MapValueOntoRange(5, 0, 10, 2, 4), 3f },
        { "MapValueOntoRangeSmooth quarter", M.MapValueOntoRangeSmooth(2.5f, 0, 10, 0, 10), 1.5625f },
        { "MapValueOntoRangeUnclamped empty", M.MapValueOntoRangeUnclamped(5, 2, 2, 0, 8), 8f },
        { "MapValueOntoRangeUnclamped beyond", M.MapValueOntoRangeUnclamped(20, 0, 10, 0, 1), 2f },
        { "GetFraction empty", M.GetFraction(3, 2, 2), 1f },
        { "GetFraction unclamped", M.GetFraction(15, 0, 10), 1.5f },
        { "SmoothLerp half", M.SmoothLerp(0, 10, 0.5f), 5f },
        { "SmoothLerp quarter", M.SmoothLerp(0, 10, 0.25f), 1.5625f },
        { "SmoothLerp past end", M.SmoothLerp(0, 10, 2f), 10f },
        { "Lerp below", M.Lerp(3, 5, -1), 3f },
        { "LerpUnclamped beyond", M.LerpUnclamped(0, 10, 1.5f), 15f },
        { "SmoothStep in range", M.SmoothStep(0, 10, 2.5f), 10f * 0.25f * 0.25f * 2.5f },
        { "SmoothStepUnclamped is the fraction", M.SmoothStepUnclamped(0, 10, 5f), 0.5f },
        { "SuperLerp clamps reversed source", M.SuperLerp(0, 100, 10, 0, 20), 0f },
        { "SuperLerp mid", M.SuperLerp(0, 100, 0, 10, 2.5f), 25f },
        { "SuperLerpUnclamped", M.SuperLerpUnclamped(0, 100, 0, 10, 20), 200f },
        { "Barycentric", M.Barycentric(1, 3, 5, 0.5f, 0.25f), 3f },
        { "Hermite at 0", M.Hermite(2, 7, 9, -3, 0), 2f },
        { "Hermite at 1", M.Hermite(2, 7, 9, -3, 1), 9f },
        { "CatmullRom at 0", M.CatmullRom(0, 1, 3, 4, 0), 1f },
        { "CatmullRom at 1", M.CatmullRom(0, 1, 3, 4, 1), 3f },
        { "CatmullRom on a line", M.CatmullRom(0, 1, 2, 3, 0.5f), 1.5f },
        { "EaseOutElasticSmall start", EasingHelper.EaseOutElasticSmall(0, 0, 1, 2), 0f },
        { "EaseOutElasticSmall end", EasingHelper.EaseOutElasticSmall(2, 0, 1, 2), 1f },
    };

    /// <summary>
    /// The tolerance absorbs single-precision rounding. A NaN result fails, because comparisons
    /// with NaN are false.
    /// </summary>
    [Theory, MemberData(nameof(Interpolation))]
    public void Interpolation_helpers(string label, float actual, float expected) =>
        Assert.True(MathF.Abs(actual - expected) <= 1e-4f, $"{label}: {actual} != {expected}");

    /// <summary>
    /// Halves round away from zero (2.5 to 3, -2.5 to -3), unlike .NET's default of rounding them
    /// to even. RoundAwayFromNumber moves away from its second argument, so 1.2 seen from 2 drops
    /// to 1. Sign counts 0 as positive. MaxSigned picks by magnitude and keeps the sign, so -5
    /// beats 2. Abs saturates because int.MinValue has no positive counterpart.
    /// </summary>
    public static TheoryData<string, float, float> Rounding => new()
    {
        { "FloorToInt(2)", M.FloorToInt(2f), 2 },
        { "FloorToInt(0)", M.FloorToInt(0f), 0 },
        { "FloorToInt(-2)", M.FloorToInt(-2f), -2 },
        { "FloorToInt(-2.5)", M.FloorToInt(-2.5f), -3 },
        { "FloorToInt(2.7)", M.FloorToInt(2.7f), 2 },
        { "CeilToInt(2)", M.CeilToInt(2f), 2 },
        { "CeilToInt(2.1)", M.CeilToInt(2.1f), 3 },
        { "CeilToInt(-2.5)", M.CeilToInt(-2.5f), -2 },
        { "RoundToInt(2.5)", M.RoundToInt(2.5f), 3 },
        { "RoundToInt(-2.5)", M.RoundToInt(-2.5f), -3 },
        { "RoundToInt(0.5)", M.RoundToInt(0.5f), 1 },
        { "Round(1.5)", M.Round(1.5f), 2 },
        { "Round(-0.5)", M.Round(-0.5f), -1 },
        { "RoundAwayFromZero(-1.2)", M.RoundAwayFromZero(-1.2f), -2 },
        { "RoundAwayFromZero(1.2)", M.RoundAwayFromZero(1.2f), 2 },
        { "RoundAwayFromNumber(1.2, 2)", M.RoundAwayFromNumber(1.2f, 2f), 1 },
        { "Sign(0)", M.Sign(0f), 1 },
        { "Sign(-3)", M.Sign(-3f), -1 },
        { "MinSigned(-5, 2)", M.MinSigned(-5, 2), -2 },
        { "MaxSigned(-5, 2) differ", M.MaxSigned(-5, 2), -5 },
        { "MaxSigned(-1, -3)", M.MaxSigned(-1, -3), -3 },
        { "Abs(int.MinValue) saturates", M.Abs(int.MinValue), int.MaxValue },
    };

    [Theory, MemberData(nameof(Rounding))]
    public void Rounding_and_sign_helpers(string label, float actual, float expected) =>
        Assert.True(actual == expected, $"{label}: {actual} != {expected}");

    /// <summary>
    /// With limit 180, ModulateAngle includes -180 but not 180. GetAngle measures from the positive
    /// second axis towards the first, so (1, 0) is 90 and (1, -1) is 135, whereas
    /// AngleBetweenPoints starts at +X and gives 270 for straight down. In the wrapping row the XZ
    /// bearings are -135 and 135, whose difference of -270 comes back as 90. The huge-input row
    /// turns a range check into 1 or 0; NaN there would give 0.
    /// </summary>
    public static TheoryData<string, float, float> Angles => new()
    {
        { "ModulateAngle(370, 180)", M.ModulateAngle(370, 180), 10f },
        { "ModulateAngle(180, 180) is open above", M.ModulateAngle(180, 180), -180f },
        { "ModulateAngle(-540, 360)", M.ModulateAngle(-540, 360), 180f },
        { "ModulateAngle huge stays in range", Math.Clamp(M.ModulateAngle(1e30f, 180), -180f, 179.999f) == M.ModulateAngle(1e30f, 180) ? 1f : 0f, 1f },
        { "ModulateAngle NaN", M.ModulateAngle(float.NaN, 180), 0f },
        { "ModulateAngle infinity", M.ModulateAngle(float.PositiveInfinity, 180), 0f },
        { "GetAngle(1, 0)", M.GetAngle(1, 0), 90f },
        { "GetAngle(0, 0)", M.GetAngle(0, 0), -90f },
        { "GetAngle(1, 1)", M.GetAngle(1, 1), 45f },
        { "GetAngle(1, -1)", M.GetAngle(1, -1), 135f },
        { "GetAngle(NaN, 1)", M.GetAngle(float.NaN, 1), 0f },
        { "AngleBetweenPoints up", M.AngleBetweenPoints(Vector2.Zero, new Vector2(0, 2)), 90f },
        { "AngleBetweenPoints down", M.AngleBetweenPoints(Vector2.Zero, new Vector2(0, -2)), 270f },
        { "AngleBetweenPoints same point", M.AngleBetweenPoints(Vector2.One, Vector2.One), 0f },
        { "AngleBetweenPoints NaN", M.AngleBetweenPoints(Vector2.Zero, new Vector2(float.NaN, 1)), 0f },
        { "AngleDegreesBetweenVectors right angle", M.AngleDegreesBetweenVectors(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ), 90f },
        { "AngleDegreesBetweenVectors opposite (acos clamped)", M.AngleDegreesBetweenVectors(Vector3.Zero, new Vector3(3, 0, 0), new Vector3(-7, 0, 0)), 180f },
        { "AngleDegreesBetweenVectors infinite", M.AngleDegreesBetweenVectors(Vector3.Zero, new Vector3(float.PositiveInfinity, 0, 0), Vector3.UnitX), 90f },
        { "AngleFromPointToTargetPos", M.AngleFromPointToTargetPos(Vector3.Zero, new Vector3(1, 0, 0), Vector3.UnitZ), 90f },
        { "AngleFromPointToTargetPos wraps", M.AngleFromPointToTargetPos(Vector3.Zero, new Vector3(-1, 0, -1), new Vector3(1, 0, -1)), 90f },
    };

    [Theory, MemberData(nameof(Angles))]
    public void Angle_helpers_stay_finite(string label, float actual, float expected) =>
        Assert.True(MathF.Abs(actual - expected) <= 1e-3f, $"{label}: {actual} != {expected}");

    [Fact]
    public void Vector_helpers()
    {
        // The normal has length 2, and the result shows it is normalised first: used as it stands,
        // the reflection would be (1, 7, 0).
        Assert.Equal(new Vector3(1, 1, 0), M.Vector3Deflect(new Vector3(1, -1, 0), new Vector3(0, 2, 0)));
        // A vector this short counts as having no direction, so it becomes zero instead of being
        // stretched to length 5.
        Assert.Equal(Vector3.Zero, M.SetVectorLength(new Vector3(1e-7f, 0, 0), 5f));
        Assert.Equal(new Vector3(0, 0, 3), M.SetVectorLength(new Vector3(0, 0, 0.5f), 3f));
        var target = new Vector3(1, 2, 3);
        M.TakeXZ(ref target, new Vector3(7, 8, 9));
        Assert.Equal(new Vector3(7, 2, 9), target);
        Assert.Equal(2f, M.Area(Vector3.Zero, new Vector3(2, 0, 0), new Vector3(0, 0, 1)));   // XZ triangle, twice the area
        // Collinearity is judged on X and Z alone, so the height of 5 does not matter.
        Assert.True(M.Collinear(Vector3.Zero, Vector3.UnitX, new Vector3(2, 5, 0)));
        Assert.True(M.Collinear(Vector3.Zero, Vector3.UnitX, new Vector3(2, 0, 0.01f), 0.02f));
        Assert.Equal(1f, M.CrossXZ(Vector3.UnitZ, Vector3.UnitX) * -1f);
        Assert.Equal(new Vector2(1, -2), M.Perpendicular(new Vector2(2, 1)));
        // The check works in the XY plane, where the slanted edge is x + y = 1: a sum of 0.4 lies
        // inside, 1.2 outside.
        Assert.True(M.IsPointInTriangle2D(new Vector3(0.2f, 0.2f, 0), Vector3.Zero, Vector3.UnitX, Vector3.UnitY));
        Assert.False(M.IsPointInTriangle2D(new Vector3(0.6f, 0.6f, 0), Vector3.Zero, Vector3.UnitX, Vector3.UnitY));
        Assert.True(M.PointInTriangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(0.2f, 0, 0.2f)));
        Assert.False(M.PointInTriangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(0.2f, 1, 0.2f)));
        // Each channel moves by at most 0.1, so green, which is 0.05 away, lands on its target
        // without overshooting.
        var c = M.MoveTowards(new Color(0, 0, 0, 0), new Color(1, 0.05f, 0, 1), 0.1f);
        Assert.Equal(new Color(0.1f, 0.05f, 0, 0.1f), c);
        Assert.Equal(new Color(1, 1, 1, 1), M.ColorLerp(Color.Black, Color.White, 3f));
    }

    [Fact]
    public void Bresenham_line_has_one_point_per_major_step_from_the_smaller_end()
    {
        // The line is given from its larger end yet listed from (0, 0). X is the longer axis with
        // 4 steps, which makes 5 points.
        var pts = M.GetPointsOnLine(4, 2, 0, 0);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(2, 1), new Vector2(3, 1), new Vector2(4, 2) }, pts);
        var steep = M.GetPointsOnLine(0, 0, 1, 3);
        Assert.Equal(4, steep.Count);
        Assert.Equal(new Vector2(0, 0), steep[0]);
        Assert.Equal(new Vector2(1, 3), steep[^1]);
    }

    [Fact]
    public void Blur_keeps_flat_grids_flat_and_spreads_an_impulse_symmetrically()
    {
        const int w = 9, h = 9;
        var flat = Enumerable.Repeat(2f, w * h).ToArray();
        var dest = Array.Empty<float>();
        M.GuassianBlur(flat, ref dest, w, h, 1.5f);
        Assert.All(dest, v => Assert.Equal(2f, v, 4));

        var impulse = new float[w * h];
        impulse[4 * w + 4] = 1f;
        M.GuassianBlur(impulse, ref dest, w, h, 1.5f);
        Assert.True(dest[4 * w + 4] < 1f && dest[4 * w + 4] > dest[4 * w + 5]);
        Assert.Equal(dest[4 * w + 3], dest[4 * w + 5], 5);
        Assert.Equal(dest[3 * w + 4], dest[5 * w + 4], 5);
        // The weights must add up to 1, or blurring would change the grid's total.
        Assert.Equal(1f, dest.Sum(), 3);

        var host = FoundationTestHost.Boot(withClock: false);
        var small = new float[3];
        M.GuassianBlur(small, ref dest, w, h, 1f);   // wrong size: logged, nothing thrown
        Assert.Contains(host.Log.Errors, e => e.Contains("Blur skipped"));
    }

    [Fact]
    public void Rotate_towards_position_turns_at_most_the_frame_allowance_towards_the_target()
    {
        var host = FoundationTestHost.Boot();
        // A frame has to pass first, because the turn allowance below is scaled by Time.DeltaTime.
        host.Step();
        var t = new GameObject("turner").Transform;
        float dt = Time.DeltaTime;
        float angle = M.RotateTowardsPosition(t, new Vector3(10, 0, 0), 30f);   // target on the right
        // The return value is the full angle to the target, while the transform itself turns by
        // just 30 degrees per second times the frame time.
        Assert.Equal(90f, angle, 3);
        Assert.Equal(30f * dt, t.EulerAngles.Y, 3);
        Assert.True(t.Forward.X > 0f);
        // The source angle is passed as 0, so the small turn already made does not enter the
        // result.
        Assert.Equal(-90f, M.AngleFromSourceToTargetPos(t, 0f, new Vector3(-5, 0, 0)), 3);
    }
}
