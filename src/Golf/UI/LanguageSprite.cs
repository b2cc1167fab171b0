using Engine;

namespace Golf;

/// <summary>One language the options offer: its name in the localisation table and its icon.</summary>
public sealed class LanguageSprite
{
    public string Language = "";
    public Sprite? LanguageIconSource;
}
