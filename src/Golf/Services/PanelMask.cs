using Engine;

namespace Golf;

/// <summary>The dimming mask behind the publisher's panels: shown exactly while one of them is.</summary>
public class PanelMask : Behaviour
{
    public GameObject? mask;

    protected override void Update()
    {
        var games = MoreGames.Instance;
        bool on = games.Alive() && games!.AnyPanelShown;
        if (mask.Alive() && mask!.ActiveSelf != on) mask.SetActive(on);
    }
}
