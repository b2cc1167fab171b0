using System.Numerics;
using Engine;

namespace Golf;

/// <summary>One statistics row: the localised name and its value; the name column narrows on a tall screen.</summary>
public class StatsEntryUI : Behaviour
{
    public Text? StatName;
    public Text? StatValue;
    public int LandscapeNameWidth = 350;
    public int PortraitNameWidth = 200;
    [Serialize] private string? _statName;

    public string? Key => _statName;

    public void Init(string key, string value)
    {
        _statName = key;
        if (StatName != null) StatName.Value = Localization.Get(key);
        if (StatValue != null) StatValue.Value = value;
    }

    public void UpdateLocalization()
    {
        if (StatName != null && _statName != null) StatName.Value = Localization.Get(_statName);
    }

    protected override void Update()
    {
        var rt = StatName?.GetComponent<RectTransform>();
        if (rt == null) return;
        float w = Engine.Screen.Width > Engine.Screen.Height ? LandscapeNameWidth : PortraitNameWidth;
        rt.SizeDelta = new Vector2(w, rt.SizeDelta.Y);
    }
}
