/*
 * Draws the first hole in a real window and looks for the ball and the flag in the resulting
 * picture. The callback given to WindowHost.Run builds the scene, camera and light; while frames
 * run, Marks projects the two objects to screen points; after the run, Count searches the
 * screenshot around those points for matching colours.
 */
using System.Numerics;
using Engine;
using Golf;
using Xunit;
using Color = Engine.Color;

namespace Golf.Tests;

/// <summary>The first hole drawn in a real window (skipped without a display; ./test.sh provides one).</summary>
public class PlayWindowTests
{
    /// <summary>Remembers where the ball and the flag land on screen in the last frame.</summary>
    private sealed class Marks : Behaviour
    {
        public Camera? Cam;
        public Vector3 Ball, Flag, BallWorld;

        /// <summary>
        /// Runs late in the frame, after ordinary updates have moved things. If something is
        /// missing it returns early and the marks keep their earlier values.
        /// </summary>
        protected internal override void LateUpdate()
        {
            var ball = World.FindObjectOfType<GolfBall>();
            var cup = World.FindObjectOfType<GolfHole>();
            if (Cam == null || ball == null || cup?.FlagRenderer == null) return;
            Ball = Cam.WorldToScreenPoint(ball.Transform.Position);
            BallWorld = ball.Transform.Position;
            Flag = Cam.WorldToScreenPoint(cup.FlagRenderer.Transform.Position);
        }
    }

    /// <summary>
    /// Counts matching pixels in a square around a screen point: radius 12 covers 25 by 25, or 625.
    /// The square is cut off at the picture's edges, so a point far outside gives 0 instead of a
    /// bad index.
    /// </summary>
    private static int Count(Texture shot, Vector3 at, int radius, Func<byte, byte, byte, bool> match)
    {
        int w = shot.Width, h = shot.Height, n = 0;
        int cx = (int)at.X, cy = h - 1 - (int)at.Y;   // screen y is up, picture rows go down
        for (int y = Math.Max(0, cy - radius); y <= Math.Min(h - 1, cy + radius); y++)
            for (int x = Math.Max(0, cx - radius); x <= Math.Min(w - 1, cx + radius); x++)
            {
                // Four bytes a pixel, the first three being red, green and blue.
                int i = (y * w + x) * 4;
                if (match(shot.Pixels[i], shot.Pixels[i + 1], shot.Pixels[i + 2])) n++;
            }
        return n;
    }

    [FoundationWindowFact]
    public void The_first_hole_shows_the_ball_on_the_tee_and_the_flag_at_the_cup()
    {
        using var dir = new WindowTestFolder("golf-play-window");
        var host = new WindowHost();
        var options = dir.Options(40, 640, 360, Path.Combine(dir.Root, "hole.png"));
        Marks? marks = null;
        int code = host.Run(options, _ =>
        {
            WindowBoot.Hole();
            var ball = World.FindObjectOfType<GolfBall>()!;
            var cup = World.FindObjectOfType<GolfHole>()!;
            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            // Behind the tee, looking down the hole: the ball low in the picture, the flag further up.
            var toCup = cup.Transform.Position - ball.Transform.Position;
            // Height is dropped so that the camera backs away level, whatever the slope; ball and
            // cup must not share the same x and z.
            var flat = Vector3.Normalize(new Vector3(toCup.X, 0, toCup.Z));
            camGo.Transform.Position = ball.Transform.Position - flat * 2.5f + new Vector3(0, 1.4f, 0);
            // Aiming 30% of the way to the cup keeps both in view.
            var target = ball.Transform.Position + toCup * 0.3f;
            camGo.Transform.Rotation = Mathx.LookRotation(target - camGo.Transform.Position);
            var cam = camGo.AddComponent<Camera>();
            cam.FieldOfView = 60;
            cam.BackgroundColor = new Color(0.35f, 0.55f, 0.85f);
            var light = new GameObject("Sun");
            light.Transform.Rotation = Mathx.Euler(50, 35, 0);
            light.AddComponent<Light>();
            marks = new GameObject("Marks").AddComponent<Marks>();
            marks.Cam = cam;
        });
        Assert.Equal(0, code);
        var shot = host.Renderer?.Screenshot();
        Assert.NotNull(shot);
        int white = Count(shot!, marks!.Ball, 12, (r, g, b) => r > 190 && g > 190 && b > 180);
        int red = Count(shot!, marks.Flag, 6, (r, g, b) => r > 110 && g < 70 && b < 70);
        // Copied before the pixel checks, so the picture is kept even when they fail.
        if (Environment.GetEnvironmentVariable("GOLF_KEEP_SHOTS") is { Length: > 0 } keep) File.Copy(options.Screenshot!, Path.Combine(keep, "hole.png"), true);
        Assert.True(white > 20, $"ball pixels near {marks.Ball}: {white} (flag at {marks.Flag}, camera at {marks.Cam!.Transform.Position}, ball at {marks.BallWorld})");
        Assert.True(red > 4, $"flag pixels near {marks.Flag}: {red}");
    }
}
