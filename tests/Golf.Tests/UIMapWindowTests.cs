using Engine;
using Golf;
using Engine.Tests;
using Xunit;

namespace Golf.Tests;

/// <summary>The course map in a real window, wide and tall, resting on a locked course with its pager showing.</summary>
public class UIMapWindowTests
{
    [FoundationWindowFact]
    public void Landscape_shows_a_locked_course_badge_and_the_pager_dots() => LockedCourseAndDots(1280, 720);

    [FoundationWindowFact]
    public void Portrait_shows_a_locked_course_badge_and_the_pager_dots() => LockedCourseAndDots(720, 1280);

    private static void LockedCourseAndDots(int w, int h)
    {
        using var dir = new WindowTestFolder("golf-map-window");
        // A pad swipe (the keyboard's Right) moves on to the second course, which a fresh player has not opened.
        string script = Path.Combine(dir.Root, "swipe.json");
        File.WriteAllText(script, """
            { "events": [
              { "frame": 40, "type": "key", "key": "Right", "action": "down" },
              { "frame": 46, "type": "key", "key": "Right", "action": "up" }
            ] }
            """);
        var options = dir.Options(110, w, h, Path.Combine(dir.Root, "map.png"));
        options.InputScript = script;
        options.Scene = "CourseSelector";
        var host = new WindowHost();
        Assert.Equal(0, host.Run(options, GolfGame.Boot));
        var shot = host.Renderer?.Screenshot();
        Assert.NotNull(shot);

        // Rows of the screenshot run from the top.
        Color32 At(int x, int y) => shot!.GetPixel(x, h - 1 - y);
        static bool StarYellow(Color32 p) => p.R > 225 && p.G > 180 && p.G < 230 && p.B < 110;
        // Lit dots are white, the others half see-through over the sky: both far lighter than the sky itself.
        static bool Dot(Color32 p) => p.R > 140 && p.G > 180 && p.B > 200;

        // The lock badge's star is the only star yellow in the lower half (the star total is at the top).
        int yellow = 0;
        for (int y = h / 2; y < h - 1; y += 1)
            for (int x = 0; x < w; x += 2)
                if (StarYellow(At(x, y))) yellow++;
        Assert.True(yellow > 20, $"{yellow} star pixels in the lower half");

        // One dot per course along the foot of the screen: count the bright runs across the dot row.
        int courses = File.ReadAllText(Path.Combine(TestHost.RepoContent, "data", "GameData.rec.json")).Split("data/courses/").Length - 1;
        int row = 38, runs = 0;
        bool inRun = false;
        for (int x = w / 2 - 300; x < w / 2 + 300; x++)
        {
            bool d = Dot(At(x, row));
            if (d && !inRun) runs++;
            inRun = d;
        }
        Assert.Equal(courses, runs);
    }
}
