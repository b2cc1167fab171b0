using Engine;

namespace Golf;

/// <summary>
/// Gives a hole its course's look from the lighting record (the hole's own when it overrides the course's): the
/// sun's colour and strength on this object's light, the ambient light, and the fog, whose colour the shot camera
/// also clears its background to. A fog colour with no alpha means a clear day: no fog, but the colour still
/// fills the sky. It sits on the sun of every hole and acts as it is switched on, after the scene controller has
/// found the current hole and before the camera starts.
/// </summary>
public sealed class CourseLook : Behaviour
{
    /// <summary>Distance from the camera where the fog starts and where it is full.</summary>
    public float FogStart = 40f;
    public float FogEnd = 160f;

    protected override void OnEnable() => Apply(GetComponent<Light>());

    /// <summary>The lighting record in force for the current hole, or none outside a course.</summary>
    public static CourseData.LightingData? Current() =>
        GameScene.CurrentHole is { OverrideLighting: true, Lighting: not null } hole ? hole.Lighting : GameScene.CurrentCourse?.Lighting;

    public void Apply(Light? sun)
    {
        var look = Current();
        if (look == null) return;
        if (sun != null)
        {
            if (look.LightColor.A > 0f) sun.Color = look.LightColor;
            sun.Intensity = look.LightIntensity;
        }
        if (look.AmbientLightColor.A > 0f) RenderSettings.AmbientLight = look.AmbientLightColor;
        var fog = look.FogColor;
        RenderSettings.Fog = fog.A > 0f;
        RenderSettings.FogColor = new Color(fog.R, fog.G, fog.B, 1f);
        RenderSettings.FogStart = FogStart;
        RenderSettings.FogEnd = Math.Max(FogEnd, FogStart + 1f);
    }
}
