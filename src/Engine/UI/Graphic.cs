using System.Numerics;

namespace Engine;

/// <summary>Where one graphic is drawn this frame: worked out by the canvas walk and handed to the graphic.</summary>
internal struct UiNode
{
    public Graphic Graphic;
    /// <summary>The element's rect in screen pixels, before its own z turn.</summary>
    public Rect Screen;
    /// <summary>Screen pixels per canvas unit along x and y for this element.</summary>
    public Vector2 PixelScale;
    public Vector2 PivotPx;
    public float Angle;
    /// <summary>Group alpha times the selection colour block's tint.</summary>
    public Color Tint;
    public int Clip;
    public Rect ClipRect;
    public bool Blocks;
}

/// <summary>Something an interface element draws: a colour, and whether the pointer can hit it.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    /// <summary>The element's rect, added on first use.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Adds this frame's quads for the graphic.</summary>
    internal abstract void Populate(in UiNode node, UiDraw.QuadList list);

    /// <summary>The size layout asks for (canvas units); by default the current size.</summary>
    public virtual Vector2 PreferredSize => RectTransform.Size;

    internal static Color32 Final(Color c, in UiNode node) => c * node.Tint;
}
