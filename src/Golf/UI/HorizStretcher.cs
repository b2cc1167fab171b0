using Engine;

namespace Golf;

/// <summary>A width that follows the root canvas's width times a ratio, up to a maximum, every frame.</summary>
public class HorizStretcher : Behaviour
{
    public float MaxWidth = 5000f;
    public float MaxScreenRatio = 1f;
    public RectTransform? Rect;

    protected override void Update()
    {
        if (Rect == null || !Rect.Alive()) return;
        // The scales of every ancestor that carries no canvas of its own.
        float s = 1f;
        for (Transform? t = Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() == null) s *= t.LocalScale.X;
        if (MathF.Abs(s) < 1e-6f) s = 1f;
        var canvasRect = GameUI.CanvasRectFor(Transform);
        if (canvasRect == null) return;
        Rect.SetSizeWithCurrentAnchors(Axis.Horizontal, MathF.Min(MaxWidth, canvasRect.Size.X * MaxScreenRatio / s));
    }
}
