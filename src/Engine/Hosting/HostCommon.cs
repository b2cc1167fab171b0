namespace Engine;

/// <summary>Start-up steps both hosts share.</summary>
internal static class HostCommon
{
    /// <summary>Engine statics, content index, content loaders and preferences, before the game boots.</summary>
    internal static void BootEngine(HostOptions o, IPrefsBackend prefs)
    {
        EngineBoot.ResetStatics(o.Seed, o.Width, o.Height);
        Application.ContentRoot = o.ResolveContentRoot();
        Resources.SetRoot(Application.ContentRoot);
        ContentSetup.RegisterEngineLoaders();
        RenderContent.Register();
        Prefs.Use(prefs);
        PlatformServices.Configure(o);
    }

    /// <summary>After the game's boot: the requested scene (loaded at the end of frame 1).</summary>
    internal static void AfterFirstFrame(HostOptions o)
    {
        if (!string.IsNullOrEmpty(o.Scene)) Scenes.LoadSceneAsync(o.Scene);
    }

    /// <summary>
    /// Starts the log file of a windowed run: "golf.log" beside the preferences (the user data folder unless a
    /// preference folder is given, so a second window keeps its own log). Null when the disk refuses; the game runs on.
    /// </summary>
    public static FileLogSink? StartLogFile(HostOptions o)
    {
        var sink = new FileLogSink(Path.Combine(o.ResolvePrefsDir(), LogFileName));
        if (sink.Path_ == null) return null;
        Log.AddSink(sink);
        return sink;
    }

    public const string LogFileName = "golf.log";

    internal static void Shutdown()
    {
        Application.RaiseQuitting();
        PlatformServices.Shutdown();
        Prefs.Flush();
    }
}

/// <summary>Registers the engine's own content loaders (layers, scenes, templates, bindings, sounds...).</summary>
internal static partial class ContentSetup
{
    internal static void RegisterEngineLoaders() => RegisterLoaders();

    static partial void RegisterLoaders();
}
