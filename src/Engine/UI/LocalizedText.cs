namespace Engine;

/// <summary>A fixed caption: sets the text on its object to the key's localised text, again on every language change.</summary>
public sealed class LocalizedText : Behaviour
{
    public string Key = "";

    protected internal override void OnEnable()
    {
        Localization.OnLocalize += Apply;
        Apply();
    }

    protected internal override void OnDisable() => Localization.OnLocalize -= Apply;

    protected internal override void OnDestroy() => Localization.OnLocalize -= Apply;

    public void Apply()
    {
        if (!this.Alive()) return;
        var text = GetComponent<Text>();
        if (text != null) text.Value = Localization.Get(Key);
    }
}
