using Engine;

namespace Golf;

/// <summary>
/// The options' two hunt switches: the pumpkin hunt and the winter-gift hunt, each with its found/needed count
/// and a dimmed image while it is not the active hunt. Pressing one makes its hunt the one the screens show.
/// </summary>
public class SecretHuntSwitches : Behaviour
{
    public GameObject? PumpkinHuntInactiveImage;
    public GameObject? GiftHuntInactiveImage;

    public string PumpkinCount { get; private set; } = "";
    public string GiftsCount { get; private set; } = "";

    protected override void OnEnable() => UpdateSecretHuntIcons();

    public void OnActivatePumpkinHunt() => Activate(SecretObject.EType.Halloween2017);

    public void OnActivateWinterGiftHunt() => Activate(SecretObject.EType.Winter2017);

    private void Activate(SecretObject.EType hunt)
    {
        SecretObjectController.ActiveSecretHunt = hunt;
        UpdateSecretHuntIcons();
    }

    /// <summary>Each hunt of the scene sets its own pair; kinds without a switch are left out.</summary>
    public void UpdateSecretHuntIcons()
    {
        foreach (var c in World.FindObjectsOfType<SecretObjectController>())
        {
            var count = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", c.GetNumFound(), c.NumNeededToFind);
            switch (c.SecretType)
            {
                case SecretObject.EType.Halloween2017:
                    SetShown(PumpkinHuntInactiveImage, !c.IsActive);
                    PumpkinCount = count;
                    break;
                case SecretObject.EType.Winter2017:
                    SetShown(GiftHuntInactiveImage, !c.IsActive);
                    GiftsCount = count;
                    break;
            }
        }
    }

    private static void SetShown(GameObject? o, bool on)
    {
        if (o.Alive() && o!.ActiveSelf != on) o.SetActive(on);
    }
}
