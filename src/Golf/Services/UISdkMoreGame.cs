using Engine;

namespace Golf;

/// <summary>
/// The more-games page: one slot per catalogue entry (its icon, title and description), slots past the
/// catalogue hidden. A slot is named "Slot" + its entry number, which its button passes back.
/// </summary>
public class UISdkMoreGame : Behaviour
{
    /// <summary>What a filled slot shows.</summary>
    public readonly record struct SlotContent(string? Icon, string? Title, string? Description);

    public GameObject?[] allIconObj = Array.Empty<GameObject?>();

    private readonly Dictionary<int, SlotContent> _shown = new();

    public IReadOnlyDictionary<int, SlotContent> Shown => _shown;

    protected override void Start() => InitPage();

    public void InitPage()
    {
        var games = MoreGames.Instance;
        _shown.Clear();
        for (int i = 0; i < allIconObj.Length; i++)
        {
            bool filled = i < MoreGames.count && games.Alive();
            MoreGames.SetShown(allIconObj[i], filled);
            if (filled) _shown[i] = new SlotContent(games!.GetNormalIconTexture(i), games.GetMoreGameTitle(i), games.GetMoreGameDes(i));
        }
    }

    /// <summary>The slot's entry number is written in its name from the fifth character on ("Slot3").</summary>
    public void ClickIconURL(GameObject? slot)
    {
        var name = slot.Alive() ? slot!.Name : "";
        if (name.Length <= 4 || !int.TryParse(name.AsSpan(4), System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out var i))
        {
            Log.Warn($"More games: slot '{name}' names no entry.");
            return;
        }
        MoreGames.Instance?.ClickUrl(i);
    }

    public void OnBtnCloseClick() => MoreGames.Instance?.CloseMoreGames();
}
