namespace Engine;

/// <summary>Draws the frame. The window host's renderer uses raylib; the headless host's draws nothing.</summary>
public interface IRenderer
{
    /// <summary>Draws every enabled camera, then the canvases and overlays.</summary>
    void Render();

    /// <summary>Reads the last drawn frame (RGBA8, rows from the top), or null when there is no picture.</summary>
    Texture? Screenshot();
}

/// <summary>The headless renderer: no GL, no picture.</summary>
public sealed class NullRenderer : IRenderer
{
    public int FramesRendered { get; private set; }

    private readonly List<Overlay.Item> _lastOverlay = new();

    /// <summary>What the overlay held when the last frame was drawn, so headless tests can read screens.</summary>
    public IReadOnlyList<Overlay.Item> LastOverlay => _lastOverlay;

    public void Render()
    {
        FramesRendered++;
        // The canvases are laid out and listed as the window would draw them, so both hosts agree.
        UiSystem.Build(UiDraw.Canvases);
        UiDraw.Immediate.Clear();
        _lastOverlay.Clear();
        _lastOverlay.AddRange(Overlay.Items);
        Overlay.Clear();
        Shader.PendingWarmUp.Clear();
    }

    public Texture? Screenshot() => null;
}
