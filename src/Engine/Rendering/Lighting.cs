/*
 * Keeps scene lighting in statics shared by the whole process. Lights join one list when enabled
 * and leave it when disabled, and the main light is searched for in that list on each read.
 * Ambient, fog and shadow settings hold their last written value until Reset.
 */
namespace Engine;

public enum LightType { Directional, Point, Spot }

/// <summary>A light; the brightest enabled directional light is the main light, shining along its forward.</summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> _all = new();

    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;

    public static Light? MainLight
    {
        get
        {
            // The strict comparison keeps the light enabled earlier on a tie: intensities 0.8, 1,
            // 1 pick the second. Stays null when no directional light is active.
            Light? best = null;
            foreach (var l in _all)
                if (l.Type == LightType.Directional && l.IsActiveAndEnabled && (best == null || l.Intensity > best.Intensity)) best = l;
            return best;
        }
    }

    internal static void ResetAll() => _all.Clear();

    protected internal override void OnEnable() => _all.Add(this);

    protected internal override void OnDisable() => _all.Remove(this);
}

public enum ShadowMode { None, Blob, Projected }

/// <summary>Scene-wide lighting: ambient light and linear fog.</summary>
public static class RenderSettings
{
    public static Color AmbientLight { get; set; } = new(0.4f, 0.4f, 0.45f, 1f);
    public static bool Fog { get; set; }
    public static Color FogColor { get; set; } = new(0.7f, 0.8f, 0.9f, 1f);
    public static float FogStart { get; set; } = 50f;
    public static float FogEnd { get; set; } = 300f;
    public static ShadowMode Shadows { get; set; } = ShadowMode.Projected;

    /// <summary>
    /// Repeats the property initializers by hand, so a default must change in both places or values
    /// after a reset differ from those at startup.
    /// </summary>
    internal static void Reset()
    {
        AmbientLight = new Color(0.4f, 0.4f, 0.45f, 1f);
        Fog = false;
        FogColor = new Color(0.7f, 0.8f, 0.9f, 1f);
        FogStart = 50f;
        FogEnd = 300f;
        Shadows = ShadowMode.Projected;
    }
}
