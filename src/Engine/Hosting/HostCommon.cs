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

    /// <summary>
    /// The file store of a folder, made before the engine boots (the log file's name depends on whether it got the
    /// folder's lock). The store of an earlier boot in this process is let go first, so its lock is free again.
    /// </summary>
    internal static FilePrefsBackend OpenStore(string folder)
    {
        Prefs.Reset();
        return new FilePrefsBackend(folder);
    }

    /// <summary>After the game's boot: the requested scene (loaded at the end of frame 1).</summary>
    internal static void AfterFirstFrame(HostOptions o)
    {
        if (!string.IsNullOrEmpty(o.Scene)) Scenes.LoadSceneAsync(o.Scene);
    }

    /// <summary>
    /// Starts the log file of a windowed run: "golf.log" beside the preferences, for the process that owns that
    /// folder; another process on the same folder writes "golf.PID.log" there, so neither truncates the other's.
    /// Such logs of finished runs are cleared but the newest few. Null when the disk refuses; the game runs on.
    /// </summary>
    public static FileLogSink? StartLogFile(string folder, bool ownsFolder)
    {
        string name = ownsFolder ? LogFileName : ProcessLogFileName(Environment.ProcessId);
        ProcessLogs.Prune(folder);
        var sink = new FileLogSink(Path.Combine(folder, name));
        if (sink.Path_ == null) return null;
        Log.AddSink(sink);
        return sink;
    }

    public const string LogFileName = "golf.log";

    public static string ProcessLogFileName(int pid) => ProcessLogs.FileName(pid);

    internal static void Shutdown()
    {
        Application.RaiseQuitting();
        PlatformServices.Shutdown();
        Prefs.Close();
    }
}

/// <summary>Registers the engine's own content loaders (layers, scenes, templates, bindings, sounds...).</summary>
internal static partial class ContentSetup
{
    internal static void RegisterEngineLoaders() => RegisterLoaders();

    static partial void RegisterLoaders();
}
