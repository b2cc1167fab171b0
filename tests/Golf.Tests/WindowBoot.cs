using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The steps most window tests take inside their host's boot, so each test says only what it adds.</summary>
internal static class WindowBoot
{
    /// <summary>The game's content, its clock stepper and fresh input state, then the hole loaded at once.</summary>
    public static void Hole(string scene = "Course1_Hole1")
    {
        GolfGame.RegisterContent();
        TimeHelper.EnsureInstance();
        InputHelper.Reset();
        Assert.True(Scenes.LoadSceneNow(scene), $"{scene} loads");
    }

    /// <summary>A component on an object of its own that lives across scene changes (a test's driver or probe).</summary>
    public static T Keep<T>(string name) where T : Component, new()
    {
        var go = new GameObject(name);
        World.DontDestroyOnLoad(go);
        return go.AddComponent<T>();
    }
}
