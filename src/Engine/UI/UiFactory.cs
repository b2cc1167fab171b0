using System.Numerics;

namespace Engine;

/// <summary>Shorthands for building interface trees in code (demo scenes, tests, screens made at run time).</summary>
public static class UiFactory
{
    /// <summary>A screen-space canvas root with a scaler, for objects in the world or a scene tree being built.</summary>
    public static Canvas Canvas(string name, bool detached = false, Vector2? reference = null, float match = 0.5f, int sortOrder = 0)
    {
        var go = detached ? GameObject.ForSceneTree(name) : new GameObject(name);
        go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = reference ?? new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = match;
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty element under a parent, anchored at a point of it.</summary>
    public static RectTransform Element(string name, Component parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = parent.GameObject.IsLive ? new GameObject(name) : GameObject.ForSceneTree(name);
        var rt = go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent.Transform, false);
        rt.Place(anchor, pivot, position, size);
        return rt;
    }

    /// <summary>An element filling its parent less insets.</summary>
    public static RectTransform Fill(string name, Component parent, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var rt = Element(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.Stretch(left, bottom, right, top);
        return rt;
    }

    public static Image Image(RectTransform rt, Color color, Sprite? sprite = null, ImageType type = ImageType.Simple)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        img.Type = type;
        return img;
    }

    public static Text Text(RectTransform rt, string value, int size, Color color, TextAnchor align = TextAnchor.UpperLeft, bool shadow = false)
    {
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.RaycastTarget = false;
        if (shadow) rt.GameObject.AddComponent<Shadow>();
        return t;
    }

    /// <summary>A button: a background image (its target graphic) with a centred label child.</summary>
    public static Button Button(RectTransform rt, string label, int size, Color background, Color labelColor, Sprite? sprite = null)
    {
        var img = Image(rt, background, sprite, sprite != null && sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple);
        var b = rt.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        var l = Fill("Label", rt, 8, 4, 8, 4);
        Text(l, label, size, labelColor, TextAnchor.MiddleCenter);
        return b;
    }
}
