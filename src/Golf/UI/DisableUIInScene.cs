using System.Collections;
using Engine;

namespace Golf;

/// <summary>
/// Placed in a scene that must show no screen: a frame after it starts it takes away the in-game or course-selection
/// screen the interface root built for the scene (the root builds one for every scene, after the scene's objects).
/// </summary>
public class DisableUIInScene : Behaviour
{
    protected override void Start() => StartRoutine(RemoveScreens());

    private static IEnumerator RemoveScreens()
    {
        yield return null;
        var inGame = World.FindObjectOfType<InGameView>();
        if (inGame.Alive()) World.Destroy(inGame!.GameObject);
        var map = World.FindObjectOfType<MapSelectorView>();
        if (map.Alive()) World.Destroy(map!.GameObject);
    }
}
