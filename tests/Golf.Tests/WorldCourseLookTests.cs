/*
 * Checks how CourseLook carries a course's or hole's lighting over to the sun's Light and to the
 * global RenderSettings. Each test sets the static GameScene.CurrentCourse or CurrentHole first
 * and only then calls Sun, because the look is applied when the sun object becomes active. A later
 * change of course or hole therefore needs a new sun to show.
 */
using Engine;
using Golf;
using Xunit;
using Color = Engine.Color;

namespace Golf.Tests;

public class WorldCourseLookTests
{
    private static readonly CourseData.LightingData Dusk = new()
    {
        FogColor = new Color(0.9f, 0.6f, 0.4f, 1f), AmbientLightColor = new Color(0.4f, 0.3f, 0.35f, 1f),
        LightColor = new Color(1f, 0.7f, 0.5f, 1f), LightIntensity = 0.8f,
    };

    /// <summary>
    /// Built inactive so that CourseLook starts only at SetActive(true), when the Light is already
    /// beside it. The callers assert straight away, without stepping the host.
    /// </summary>
    private static Light Sun()
    {
        var go = new GameObject("Sun");
        go.SetActive(false);
        var light = go.AddComponent<Light>();
        go.AddComponent<CourseLook>();
        go.SetActive(true);
        return light;
    }

    [Fact]
    public void The_sun_takes_the_course_lighting_and_the_hole_override_wins()
    {
        WorldFixture.Boot();
        GameScene.CurrentCourse = new CourseData { Lighting = Dusk };
        var sun = Sun();
        Assert.Equal(Dusk.LightColor, sun.Color);
        Assert.Equal(0.8f, sun.Intensity);
        Assert.Equal(Dusk.AmbientLightColor, RenderSettings.AmbientLight);
        Assert.True(RenderSettings.Fog);
        Assert.Equal(Dusk.FogColor, RenderSettings.FogColor);

        var own = new CourseData.LightingData { FogColor = new Color(0.2f, 0.2f, 0.3f, 1f), LightIntensity = 0.5f };
        GameScene.CurrentHole = new HoleData { OverrideLighting = true, Lighting = own };
        // The hole's lighting replaces the course's as a whole: the light colour it leaves unset
        // does not fall back to Dusk's.
        sun = Sun();
        Assert.Equal(0.5f, sun.Intensity);
        Assert.Equal(own.FogColor, RenderSettings.FogColor);
        Assert.Equal(Color.White, sun.Color);   // a colour with no alpha leaves the light's own
    }

    [Fact]
    public void A_clear_fog_colour_turns_fog_off_but_still_colours_the_sky_and_no_course_changes_nothing()
    {
        WorldFixture.Boot();
        GameScene.CurrentCourse = new CourseData { Lighting = Dusk };
        // This first sun applies Dusk, whose fog is on, so the False below proves that the clear
        // colour switches fog off.
        Sun();
        GameScene.CurrentCourse = new CourseData { Lighting = new CourseData.LightingData { FogColor = new Color(0.7f, 0.8f, 0.9f, 0f) } };
        Sun();
        Assert.False(RenderSettings.Fog);
        Assert.Equal(new Color(0.7f, 0.8f, 0.9f, 1f), RenderSettings.FogColor);

        GameScene.CurrentCourse = null;
        RenderSettings.AmbientLight = new Color(0.1f, 0.1f, 0.1f, 1f);
        var sun = Sun();
        Assert.Equal(1f, sun.Intensity);
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f, 1f), RenderSettings.AmbientLight);
    }
}
