using System.Numerics;
using Engine.Tests;
using Xunit;

namespace Golf.Tests;

/// <summary>
/// Each authored hole drawn from fixed views and compared with a kept picture, so a change to how the terrain is
/// built or drawn cannot quietly change what the player sees. GOLF_WRITE_REFERENCE=1 rewrites the pictures (only
/// when a change to the look is meant).
/// </summary>
public class TerrainPictureTests
{
    private const int Width = 640, Height = 360;
    /// <summary>A pixel counts as changed when a channel moved by more than this much.</summary>
    private const int ChannelTolerance = 16;
    private const double MaxChangedShare = 0.02;

    public static TheoryData<string, string, float, float, float, float, float, float> Views => new()
    {
        // hole, view name, camera position, point looked at
        { "Course1_Hole1", "overview", 6, 16, -6, 6, 0, 14 },
        { "Course1_Hole1", "tee", 6, 2.5f, -1, 6, 0.5f, 8 },
        { "Course1_Hole2", "overview", 7, 22, -8, 7, 0, 22 },
        { "Course1_Hole2", "green", 7, 6, 26, 7, 0, 38 },
        { "Course1_Hole3", "overview", 8, 28, -12, 8, 0, 32 },
        { "Course1_Hole3", "tee", 3, 4, -3, 8, 0.5f, 2 },
    };

    internal static string ReferencePath(string hole, string view) =>
        Path.Combine(TestHost.RepoRoot, "tests", "Golf.Tests", "reference", $"{hole}-{view}.png");

    /// <summary>Share of pixels where some channel differs by more than the tolerance.</summary>
    internal static double ChangedShare(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        int changed = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) > ChannelTolerance || Math.Abs(a[i + 1] - b[i + 1]) > ChannelTolerance || Math.Abs(a[i + 2] - b[i + 2]) > ChannelTolerance)
                changed++;
        return changed / (a.Length / 4.0);
    }

    [Fact]
    public void The_comparison_counts_only_pixels_moved_past_the_tolerance()
    {
        var a = new byte[4 * 100];
        var b = (byte[])a.Clone();
        for (int i = 0; i < 10; i++) b[i * 4 + 1] = ChannelTolerance;             // within: not counted
        for (int i = 10; i < 13; i++) b[i * 4 + 2] = ChannelTolerance + 1;        // past it in one channel
        b[50 * 4 + 3] = 255;                                                     // alpha is not looked at
        Assert.Equal(0.03, ChangedShare(a, b), 6);
    }

    [WindowTheory]
    [MemberData(nameof(Views))]
    public void A_hole_looks_as_its_kept_picture(string hole, string view, float cx, float cy, float cz, float tx, float ty, float tz)
    {
        using var dir = new WindowTestFolder("golf-terrain-picture", keepIn: Environment.GetEnvironmentVariable("GOLF_KEEP_SHOTS"));
        var file = Path.Combine(dir.Root, $"{hole}-{view}.png");
        var shot = TerrainBuildWindowTests.Shoot(hole, new Vector3(cx, cy, cz), new Vector3(tx, ty, tz), file, Width, Height, hideFringes: false);
        Assert.NotNull(shot);
        var reference = ReferencePath(hole, view);
        if (Environment.GetEnvironmentVariable("GOLF_WRITE_REFERENCE") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(reference)!);
            File.Copy(file, reference, true);
            return;
        }
        Assert.True(File.Exists(reference), $"no kept picture {reference} (GOLF_WRITE_REFERENCE=1 writes it)");
        var (w, h, kept) = TestPng.Read(reference);
        Assert.Equal((Width, Height), (w, h));
        double share = ChangedShare(kept, shot!.Pixels);
        Assert.True(share <= MaxChangedShare, $"{share:P2} of the pixels changed past {ChannelTolerance} (picture {file}, kept {reference})");
    }
}
