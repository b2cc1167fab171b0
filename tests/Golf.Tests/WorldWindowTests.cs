/*
 * Renders the first hole in a real window and checks by colour that the ball, flag and windmill
 * appear where the scene puts them. The setup callback places a camera and projects three world
 * points to the screen; after the run, the screenshot is searched around those points. Tolerant
 * colour ranges and minimum counts are used because shading and edges change exact pixels.
 */
using System.Numerics;
using Engine;
using Golf;
using Xunit;
using Color = Engine.Color;

namespace Golf.Tests;

public class WorldWindowTests
{
    [FoundationWindowFact]
    public void FirstHoleShowsTheBallTheFlagAndTheWindmillWhereTheyStand()
    {
        using var dir = new WindowTestFolder("golf-world-window");
        var tmp = dir.Root;
        var host = new WindowHost();
        // Setting the variable sends the picture to a chosen path, so it can outlive the temporary
        // folder.
        string png = Environment.GetEnvironmentVariable("GOLF_WORLD_SHOT") ?? Path.Combine(tmp, "hole.png");
        var options = dir.Options(6, 640, 360, png);
        // Filled inside the callback, while the camera exists, and read after the window has
        // closed.
        Vector3 ballPx = default, flagPx = default, towerPx = default;
        int code = host.Run(options, _ =>
        {
            WindowBoot.Hole();
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            cam.CullingMask = ~0;
            cam.FieldOfView = 40;
            cam.BackgroundColor = new Color(0.45f, 0.65f, 0.85f);
            cam.Transform.Position = new Vector3(6, 2.6f, -1.5f);
            cam.Transform.LookAt(new Vector3(6.3f, 1.4f, 16f), Vector3.UnitY);
            var tee = World.Find("Tee")!.Transform.Position;
            ballPx = cam.WorldToScreenPoint(tee + new Vector3(0, 0.1f, 0));
            var cloth = World.FindObjectOfType<GolfHole>()!.FlagRenderer!.Transform.Position;
            flagPx = cam.WorldToScreenPoint(cloth + new Vector3(0.15f, -0.12f, 0));
            towerPx = cam.WorldToScreenPoint(World.FindObjectOfType<Windmill>()!.Transform.Position + new Vector3(0, 1.0f, 0));
        });
        Assert.Equal(0, code);
        var shot = host.Renderer?.Screenshot();
        Assert.NotNull(shot);
        int w = shot!.Width, h = shot.Height;

        // Counts matching pixels in a square of side 2r + 1, clipped to the picture, so a point
        // near the edge can't read outside the array. Radius 8 covers 17 × 17 = 289 pixels.
        int Count(Vector3 at, int r, Func<byte, byte, byte, bool> match)
        {
            int n = 0;
            int cx = (int)at.X, cy = h - 1 - (int)at.Y;   // screen y is up; picture rows go down
            for (int y = Math.Max(0, cy - r); y <= Math.Min(h - 1, cy + r); y++)
                for (int x = Math.Max(0, cx - r); x <= Math.Min(w - 1, cx + r); x++)
                {
                    int i = (y * w + x) * 4;
                    if (match(shot.Pixels[i], shot.Pixels[i + 1], shot.Pixels[i + 2])) n++;
                }
            return n;
        }
        int white = Count(ballPx, 8, (r, g, b) => r > 200 && g > 200 && b > 190);
        int red = Count(flagPx, 8, (r, g, b) => r > 150 && g < 90 && b < 90);
        // A control patch low in the picture must hold no red, so the flag's match can't come from
        // a scene that is red all over.
        int redElsewhere = Count(new Vector3(w / 2f, h * 0.2f, 0), 40, (r, g, b) => r > 150 && g < 90 && b < 90);
        // Requiring red to exceed blue by more than 15 picks the tower's warm tint and rejects
        // neutral white or grey.
        int tower = Count(towerPx, 5, (r, g, b) => r > 170 && g > 160 && b > 130 && r - b > 15);
        Assert.True(white > 20, $"ball pixels near {ballPx}: {white}");
        Assert.True(tower > 20, $"windmill pixels near {towerPx}: {tower}");
        Assert.True(red > 4, $"flag pixels near {flagPx}: {red}");
        Assert.Equal(0, redElsewhere);
    }
}
