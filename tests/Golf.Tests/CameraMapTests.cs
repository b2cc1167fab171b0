using System.Numerics;
using Engine;
using Golf;
using Xunit;
using Color = Engine.Color;

namespace Golf.Tests;

/// <summary>The course-map camera driven like a player: drags, flings, taps, pad swipes and the lighting blend.</summary>
public class CameraMapTests
{
    [Fact]
    public void Rest_points_follow_the_islands_in_x_order_and_the_camera_starts_over_the_first()
    {
        using var m = new MapFixture();
        var courses = m.Data.Courses.Where(c => c != null && !c.IsHidden()).ToList();
        Assert.Equal(courses.Count, m.Camera.RestPoints.Count);
        for (int i = 1; i < m.Camera.RestPoints.Count; i++) Assert.True(m.RestX(i) > m.RestX(i - 1));
        Assert.Equal(m.RestX(0), m.CamX, 3);
        Assert.Equal(0, m.Camera.ClosestRestDataIndex);
    }

    [Fact]
    public void A_course_added_to_the_records_gets_an_island_label_and_dot_and_no_island_overlaps_another()
    {
        using var m = new MapFixture();
        var extra = new CourseData
        {
            Name = "LOC_Course_Meadow", Location = "LOC_Location_Meadow", Scene = "CourseExtra",
            Holes = m.Data.Courses[1]!.Holes, DefaultPosition = m.Data.Courses.Length,
        };
        m.Data.Courses = m.Data.Courses.Append(extra).ToArray();
        Scenes.LoadSceneAsync("CourseSelector");
        m.Host.Step(2);
        m.Await("CourseSelector");
        Assert.Equal(m.Data.Courses.Length, m.Camera.RestPoints.Count);
        Assert.Equal(m.Data.Courses.Length, m.View.CourseLabels.Count);
        Assert.Equal(m.Data.Courses.Length, m.View.DotMenu!.Buttons.Count);

        // Every island keeps within its own 12 of the 14 units, so neighbours never touch.
        foreach (var t in World.FindObjectsOfType<Terrain>())
        {
            float slot = t.GetComponent<SceneSelection>()!.Course!.DefaultPosition * SceneSelection.X_OFFSET_PER_COURSE;
            var xs = t.GetComponentsInChildren<TerrainBlock>().Select(b => b.Transform.Position.X).ToList();
            Assert.InRange(xs.Min(), slot - 0.01f, slot + MapSceneSource.IslandWidth);
            Assert.InRange(xs.Max() + 1f, slot, slot + MapSceneSource.IslandWidth + 0.01f);
        }

        // Its own scene, the hole list, comes from the same records.
        Assert.True(Scenes.Exists("CourseExtra"));
    }

    [Theory]
    // A quick drag that leaves the camera over half a unit from its point moves on to the next point.
    [InlineData(-200f, 4, 0f, 1)]
    // The same drag held still for a moment before release has no speed left: it snaps back.
    [InlineData(-200f, 4, 0.5f, 0)]
    // A short slow drag is within half a unit: it snaps back to the nearest.
    [InlineData(-20f, 10, 0f, 0)]
    // Dragging the other way from the first point has no point on that side: the nearest stays.
    [InlineData(200f, 4, 0f, 0)]
    public void A_release_glides_to_the_next_point_when_flung_else_to_the_nearest(float dx, int frames, float still, int expected)
    {
        using var m = new MapFixture();
        m.Drag(700f, 500f, dx, frames, still);
        // The glide takes 0.6 s of real time after the release (plus any slowing from an overshoot).
        m.Host.Step(40);
        m.Settle(60);
        Assert.Equal(m.RestX(expected), m.CamX, 2);
        Assert.Equal(expected, m.Camera.ClosestRestDataIndex);
    }

    [Fact]
    public void A_fling_arrives_within_the_glide_time()
    {
        using var m = new MapFixture();
        m.Drag(700f, 500f, -200f, 4);
        m.Host.Step(37);   // 0.6 s and a frame
        Assert.False(m.Camera.IsScrolling);
        Assert.Equal(m.RestX(1), m.CamX, 2);
    }

    [Fact]
    public void Taps_open_only_from_the_middle_of_the_screen_and_only_without_moving()
    {
        using var m = new MapFixture();
        m.Tap(320f, 360f);                      // a quarter of the width: outside the middle 40 %
        Assert.Null(m.Camera.CurrentSelector);
        m.Drag(640f, 360f, 70f, 3);             // 5.5 % of the width: a scroll, not a tap
        m.Settle();
        Assert.Null(m.Camera.CurrentSelector);

        m.Tap(640f, 360f);                      // the centre, over the first course
        Assert.Same(m.Data.Courses[0], m.Camera.CurrentSelector?.Course);
        Assert.True(m.Camera.WaitingForUIDismiss);
        m.Host.Step(40);
        Assert.Equal(1f, m.Camera.FocusLerp);
        Assert.True(m.View.CoursePanelOpen);

        // While the panel is open a drag does nothing; closing it zooms back out and gives input back.
        float x = m.CamX;
        m.Drag(700f, 500f, -200f, 4);
        Assert.Equal(x, m.CamX, 3);
        m.View.OnCancelMapUI();
        m.Host.Step(40);
        Assert.False(m.Camera.WaitingForUIDismiss);
        Assert.Equal(0f, m.Camera.FocusLerp);
        Assert.Equal(m.RestX(0), m.CamX, 3);
    }

    [Fact]
    public void A_locked_course_shows_its_notice_without_zooming_and_the_map_still_scrolls()
    {
        using var m = new MapFixture();
        m.Camera.SelectRestDataItem(1);
        m.Settle();
        var course = m.Data.Courses[1]!;
        Assert.True(course.StarsRequired > m.Data.GetNumStars());
        m.Tap(640f, 360f);
        Assert.Same(course, m.Camera.CurrentSelector?.Course);
        Assert.False(m.Camera.WaitingForUIDismiss);
        Assert.True(m.View.CourseLockedPrompt!.GameObject.ActiveInHierarchy);
        Assert.False(m.View.CourseCanvasGroup!.GameObject.ActiveInHierarchy);
        m.Host.Step(20);
        Assert.Equal(0f, m.Camera.FocusLerp);
        m.Drag(700f, 500f, 200f, 4);
        m.Settle();
        Assert.Equal(m.RestX(0), m.CamX, 2);
    }

    [Fact]
    public void Portrait_zoom_keeps_x_and_changes_height_depth_and_pitch()
    {
        using var m = new MapFixture(width: 720, height: 1280);
        Assert.Equal(m.Camera.FOVPortrait, m.Camera.Camera!.FieldOfView);
        var before = m.Camera.Transform.Position;
        m.Tap(360f, 640f);
        m.Host.Step(40);
        var after = m.Camera.Transform.Position;
        Assert.Equal(before.X, after.X, 3);
        Assert.Equal(m.Camera.FocusCameraOffsetPortrait.Y, after.Y, 2);
        Assert.Equal(m.Camera.FocusCameraOffsetPortrait.Z, after.Z, 2);
        Assert.Equal(m.Camera.FocusCameraRotPortrait.X, m.Camera.Transform.EulerAngles.X, 1);
    }

    [Fact]
    public void Pad_swipes_step_one_point_and_stop_at_the_ends()
    {
        using var m = new MapFixture();
        int last = m.Camera.RestPoints.Count - 1;
        m.TapKey(Key.Left);                        // already at the first point
        m.Settle();
        Assert.Equal(m.RestX(0), m.CamX, 3);
        for (int i = 1; i <= last; i++)
        {
            m.Host.Step(30);
            m.TapKey(Key.Right);
            m.Settle();
            Assert.Equal(m.RestX(i), m.CamX, 2);
        }
        m.Host.Step(30);
        m.TapKey(Key.Right);                       // the last point: the camera stays
        m.Settle();
        Assert.Equal(m.RestX(last), m.CamX, 2);
    }

    [Fact]
    public void Lighting_blends_to_the_next_course_over_four_tenths_of_a_second()
    {
        using var m = new MapFixture();
        var a = m.Data.Courses[0]!.Lighting!;
        var b = new CourseData.LightingData
        {
            AmbientLightColor = new Color(0.1f, 0.2f, 0.9f, 1f), FogColor = new Color(0.9f, 0.1f, 0.1f, 1f),
            LightColor = new Color(0.2f, 1f, 0.2f, 1f), LightIntensity = 0.25f,
        };
        m.Data.Courses[1]!.Lighting = b;
        var sun = World.FindObjectsOfType<Light>().Last(l => l.Type == LightType.Directional);
        Assert.Equal(a.AmbientLightColor, RenderSettings.AmbientLight);

        m.Camera.SelectRestDataItem(1);
        Assert.True(m.Host.RunUntil(() => m.Camera.LightingLerp < 1f, 60));
        // The blend runs 2.5 per second from the frame the nearest marker changed.
        Assert.True(m.Host.RunUntil(() => m.Camera.LightingLerp >= 0.5f, 30));
        float t = m.Camera.LightingLerp;
        Assert.InRange(t, 0.5f, 0.55f);
        AssertColour(Color.Lerp(a.AmbientLightColor, b.AmbientLightColor, t), RenderSettings.AmbientLight);
        AssertColour(Color.Lerp(a.FogColor, b.FogColor, t), RenderSettings.FogColor);
        Assert.Equal(Mathx.Lerp(a.LightIntensity, b.LightIntensity, t), sun.Intensity, 3);

        m.Settle();
        m.Host.Step(30);
        Assert.Equal(1f, m.Camera.LightingLerp);
        Assert.Equal(b.AmbientLightColor, RenderSettings.AmbientLight);
        Assert.Equal(b.FogColor, RenderSettings.FogColor);
        Assert.Equal(b.LightColor, sun.Color);
        Assert.Equal(b.LightIntensity, sun.Intensity);
    }

    private static void AssertColour(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
    }
}
