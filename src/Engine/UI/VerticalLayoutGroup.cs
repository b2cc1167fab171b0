namespace Engine;

/// <summary>Children stacked from the top at their preferred heights.</summary>
public sealed class VerticalLayoutGroup : HorizontalLayoutGroup
{
    protected override bool Horizontal => false;
}
