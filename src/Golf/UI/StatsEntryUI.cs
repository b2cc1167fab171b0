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
    private string? _valueKey;
    private object?[] _valueArgs = Array.Empty<object?>();

    public string? Key => _statName;

    public void Init(string key, string value)
    {
        _statName = key;
        _valueKey = null;
        if (StatName != null) StatName.Value = Localization.Get(key);
        if (StatValue != null) StatValue.Value = value;
    }

    /// <summary>A row whose value is itself a localised text (the time played): it follows a language change too.</summary>
    public void Init(string key, string valueKey, params object?[] args)
    {
        Init(key, Localization.Format(valueKey, args));
        _valueKey = valueKey;
        _valueArgs = args;
    }

    public void UpdateLocalization()
    {
        if (StatName != null && _statName != null) StatName.Value = Localization.Get(_statName);
        if (StatValue != null && _valueKey != null) StatValue.Value = Localization.Format(_valueKey, _valueArgs);
    }

    protected override void Update()
    {
        var rt = StatName?.GetComponent<RectTransform>();
        if (rt == null) return;
        float w = Engine.Screen.Width > Engine.Screen.Height ? LandscapeNameWidth : PortraitNameWidth;
        rt.SizeDelta = new Vector2(w, rt.SizeDelta.Y);
    }
}
