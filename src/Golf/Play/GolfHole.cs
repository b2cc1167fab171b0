using Engine;

namespace Golf;

/// <summary>The cup of a hole: the trigger the ball drops into and the flag taken out while the ball is on the green.</summary>
public class GolfHole : Behaviour
{
    public GameObject? FlagPole;
    public MeshRenderer? FlagRenderer;
    public HoleData? SecretHole;
    public bool UnlocksAllHolesCheat;
    public string? WindyFlagSound;

    public void SetFlagActive(bool active)
    {
        if (FlagPole.Alive()) FlagPole!.SetActive(active);
    }
}
