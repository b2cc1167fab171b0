using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>One hole of each course drawn in a real window after its intro, showing the course's own look.</summary>
public class WorldCourseLookWindowTests
{
    [FoundationWindowFact]
    public void Each_course_shows_its_own_sky_light_and_fog()
    {
        // GOLF_KEEP_SHOTS=DIR keeps the pictures for a look.
        using var dir = new WindowTestFolder("golf-course-look", keepIn: Environment.GetEnvironmentVariable("GOLF_KEEP_SHOTS"));
        const int w = 480, h = 270;
        var skies = new List<Color32>();
        foreach (var hole in new[] { "Course1_Hole8", "Course2_Hole3", "Course3_Hole2", "Course4_Hole7" })
        {
            CourseData? course = null;
            var host = new WindowHost();
            int code = host.Run(dir.Options(5 * 60, w, h, Path.Combine(dir.Root, hole + ".png")), _ =>
            {
                WindowBoot.Hole(hole);
                course = GameScene.CurrentCourse;
            });
            Assert.Equal(0, code);
            var shot = host.Renderer?.Screenshot();
            Assert.NotNull(shot);
            Assert.NotNull(course);

            // The sky is the course's fog colour: the camera clears to it.
            var sky = shot!.GetPixel(4, 4);
            var fog = course!.Lighting!.FogColor;
            Assert.True(Near(sky.R, fog.R) && Near(sky.G, fog.G) && Near(sky.B, fog.B), $"{hole}: sky {sky.R},{sky.G},{sky.B}, fog {fog.R},{fog.G},{fog.B}");
            skies.Add(sky);

            // The hole fills the middle of the picture: mostly pixels that are not sky.
            int ground = 0, total = 0;
            for (int y = h / 3; y < h * 2 / 3; y += 3)
                for (int x = w / 3; x < w * 2 / 3; x += 3, total++)
                {
                    var p = shot.GetPixel(x, y);
                    if (Math.Abs(p.R - sky.R) + Math.Abs(p.G - sky.G) + Math.Abs(p.B - sky.B) > 30) ground++;
                }
            Assert.True(ground > total * 0.6f, $"{hole}: only {ground} of {total} middle pixels show the hole");
        }
        Assert.Equal(skies.Count, skies.Select(s => (s.R / 8, s.G / 8, s.B / 8)).Distinct().Count());
    }

    private static bool Near(byte have, float want) => Math.Abs(have - want * 255f) <= 6f;
}
