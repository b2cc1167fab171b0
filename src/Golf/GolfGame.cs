using Engine;

namespace Golf;

/// <summary>The game's entry: registers its content with the engine and loads the first scene.</summary>
public static class GolfGame
{
    /// <summary>Name of the scene shown until the game's own boot scene exists.</summary>
    public const string DemoScene = "Demo";

    public static void Boot(HostOptions options)
    {
        // The content folder's Demo scene wins; the engine's built-in one stands in without it.
        if (!Scenes.Exists(DemoScene)) Engine.DemoScene.RegisterBuiltIn(DemoScene);
        Scenes.LoadSceneNow(DemoScene);
    }
}
