namespace Engine;

/// <summary>The demo scene's caption in the top-left corner, so the overlay shows in its screenshots.</summary>
public sealed class DemoDirector : Behaviour
{
    public string Caption = "Demo scene";
    public Color Panel = new(0.1f, 0.1f, 0.12f, 1f);

    protected internal override void Update()
    {
        Overlay.Rect(new Rect(10, Screen.Height - 50, 220, 40), Panel);
        Overlay.Text(Caption, new System.Numerics.Vector2(20, Screen.Height - 18), 24, Color.White);
    }
}
