using Engine;

namespace Golf;

/// <summary>The game's entry: registers its content with the engine and loads the first scene.</summary>
public static class GolfGame
{
    /// <summary>Name of the scene shown until the game's own boot scene exists.</summary>
    public const string DemoScene = "Demo";

    /// <summary>The first scene: the persistent controller and interface, which go on to the first hole.</summary>
    public const string BootScene = "Boot";

    public static void Boot(HostOptions options)
    {
        RegisterContent();
        WarmUpShaders();
        Audio.PreloadClips();
        WarmUpHoleParser();
        // The game's clocks step on a persistent object, so every scene has exactly one.
        TimeHelper.EnsureInstance();
        if (Scenes.Exists(BootScene)) Scenes.LoadSceneNow(BootScene);
        else if (Scenes.Exists(DemoScene)) Scenes.LoadSceneNow(DemoScene);
        else Log.Error($"Boot scene '{BootScene}' is missing from the content folder.");
    }

    /// <summary>
    /// Has every authored material's shader variants compiled before the first frame, with fog and with the water's
    /// global switches in each combination, so loading a hole never waits on the shader compiler.
    /// </summary>
    public static void WarmUpShaders()
    {
        var materials = Resources.Paths("materials/").Select(p => Resources.Load<Material>(p)).OfType<Material>().ToList();
        string[][] globals =
        {
            Array.Empty<string>(), new[] { "FOG" },
            new[] { "FOG", "WATER_WAVES" }, new[] { "FOG", "SCROLL_WATER" }, new[] { "FOG", "WATER_WAVES", "SCROLL_WATER" },
        };
        Shader.WarmUp(materials, globals);
    }

    /// <summary>
    /// Parses the first hole's file once on a background thread behind the logo: the parser's lists of small structs are
    /// compiled per type on first use, which the start-up compile cannot do ahead, and cost the first hole load
    /// (about 400 methods). The result is thrown away; the parser touches no shared state.
    /// </summary>
    public static void WarmUpHoleParser()
    {
        var name = new HoleSceneSource().Names.FirstOrDefault();
        var text = name != null ? Resources.Load<string>(HoleSceneSource.Folder + name) : null;
        if (text == null) return;
        Task.Run(() =>
        {
            try { HoleDocument.Parse(name + HoleSceneSource.Extension, text); }
            catch (Exception) { /* a bad file is reported when the hole itself loads */ }
        });
    }

    /// <summary>
    /// What the game adds to a freshly booted engine before any scene loads (the tools call it too):
    /// its statics back at their start, the text table, the game's scene sources.
    /// </summary>
    public static void RegisterContent()
    {
        ResetStatics();
        if (Resources.Exists(ContentCheck.LocalisationPath)) Localization.LoadCsv(ContentCheck.LocalisationPath);
        Scenes.AddSource(new HoleSceneSource());
        Scenes.AddSource(new MapSceneSource());
        WorldMeshes.Register();
        InGameView.Install();
    }

    /// <summary>Puts the game's own statics back to their start state (a second boot in one process, tests).</summary>
    public static void ResetStatics()
    {
        GameScene.ResetStatics();
        GolfBall.ResetStatics();
        PlayerCamera.ResetStatics();
        GameUI.ResetStatics();
        Multiplayer.ResetStatics();
        GA.ResetStatics();
        CloudSave.ResetStatics();
        SecretObjectController.ResetStatics();
        VarnelSdk.ResetStatics();
        MoreGames.ResetStatics();
        QuitGameNormal.ResetStatics();
        RateMoreGame.ResetStatics();
        SocialConfig.ResetStatics();
        QualitySettingData.ResetStatics();
        GameData.ToggleUIModeActivated = false;
        WindObject.ResetStatics();
        RainObject.ResetStatics();
        EffectController.desiredFXColor = Color.White;
        Terrain.ResetStatics();
        MenuCamera.ResetStatics();
        MapSelectorView.ResetStatics();
        MenuServices.ResetStatics();
        MPGameButton.ResetStatics();
        HoleFlowStandIn.ResetStatics();
        InGameView.ResetStatics();
    }
}
