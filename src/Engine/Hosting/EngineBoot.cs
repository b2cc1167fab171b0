using System.Globalization;

namespace Engine;

/// <summary>Puts every engine static back to its start state, so hosts can boot again in one process (tests).</summary>
public static class EngineBoot
{
    /// <summary>Counts engine boots, so game statics can tell objects of an earlier boot from live ones.</summary>
    public static int Generation { get; private set; }

    public static void ResetStatics(int seed = 0, int width = 1280, int height = 720)
    {
        Generation++;
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        Lifecycle.Reset();
        RoutineRunner.Reset();
        EngineUpdates.Reset();
        FrameHooks.Reset();
        Time.Reset();
        Clocks.Reset();
        MainThread.Reset();
        Scenes.Reset();
        Layers.Reset();
        Resources.Reset();
        Prefs.Reset();
        Renderer.ResetAll();
        Camera.ResetAll();
        Light.ResetAll();
        StaticBatching.Reset();
        RenderSettings.Reset();
        Overlay.Clear();
        Shader.Reset();
        Physics.Reset();
        Input.Reset();
        Audio.Reset();
        Localization.Reset();
        Application.Reset();
        Device.Reset();
        Screen.Reset(width, height);
        PlatformServices.Reset();
        EngineRandom.Reset(seed);
        ResetHooks?.Invoke();
    }

    /// <summary>Extra resets registered by engine subsystems that keep statics of their own.</summary>
    internal static event Action? ResetHooks;
}
