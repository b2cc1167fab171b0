/*
 * Runs a two-panel slide as one coroutine. StartSliding stores the direction and starts Slide,
 * which chains Move steps, holds until the optional UpdateFade returns true, then calls the
 * matching finish callback. SetActive supplies the permission half of the layer's state through
 * _active, while Slide and Reset supply the on-screen half through _visible.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// Slides two panels on (one vertically, one horizontally, in a chosen order) and off again in the reverse order,
/// on the real clock. The panels' layer shows only while the panels are both allowed and on screen.
/// </summary>
public class SlidingPanels : Behaviour
{
    public RectTransform? VertPanel;
    public RectTransform? HorizPanel;
    public GameObject? Canvas;
    public float VertPanelStartY = 1000f;
    public float VertPanelEndY = -37f;
    public float VertPanelExitY = -1000f;
    public float HorizPanelStartX = -380f;
    public float HorizPanelEndX = -44f;
    public float HorizPanelExitX = 270f;
    public float VertPanelAnimTime = 0.4f;
    public float HorizPanelAnimTime = 0.4f;
    public bool SlideHorizPanelOnFirst;
    public Func<bool>? UpdateFade;
    public Action? OnFinishedSlideOff;
    public Action? OnFinishedSlideOn;
    private bool _slideOn;
    private bool _isSliding;
    private bool _active;
    private bool _visible;

    public bool IsSliding => _isSliding;

    protected override void Awake() => Canvas?.SetActive(false);

    public void SetActive(bool active)
    {
        _active = active;
        Canvas?.SetActive(_active && _visible);
    }

    /// <summary>
    /// Changes only the flag; Canvas keeps its state until the next SetActive call or slide.
    /// </summary>
    public void Reset() => _visible = false;

    public void StartSliding(bool slideOn)
    {
        // A finished slide off leaves this object inactive, so it is switched on before the
        // routine starts.
        GameObject.SetActive(true);
        _slideOn = slideOn;
        // During a running slide only the direction changes: a slide on that is told to go off
        // finishes its moves, then slides off in the same pass.
        if (!_isSliding) StartRoutine(Slide());
    }

    private IEnumerator Slide()
    {
        _isSliding = true;
        _visible = true;
        if (_active) Canvas?.SetActive(true);
        while (true)
        {
            if (_slideOn)
            {
                // Both panels go to their starts first, so the second one waits there instead of
                // where the last slide left it.
                SetY(VertPanel, VertPanelStartY);
                SetX(HorizPanel, HorizPanelStartX);
                if (SlideHorizPanelOnFirst)
                {
                    yield return Move(HorizPanel, true, HorizPanelStartX, HorizPanelEndX, HorizPanelAnimTime);
                    yield return Move(VertPanel, false, VertPanelStartY, VertPanelEndY, VertPanelAnimTime);
                }
                else
                {
                    yield return Move(VertPanel, false, VertPanelStartY, VertPanelEndY, VertPanelAnimTime);
                    yield return Move(HorizPanel, true, HorizPanelStartX, HorizPanelEndX, HorizPanelAnimTime);
                }
            }
            while (UpdateFade != null && !UpdateFade()) yield return null;
            if (!_slideOn)
            {
                if (SlideHorizPanelOnFirst)
                {
                    yield return Move(VertPanel, false, VertPanelEndY, VertPanelExitY, VertPanelAnimTime);
                    yield return Move(HorizPanel, true, HorizPanelEndX, HorizPanelExitX, HorizPanelAnimTime);
                }
                else
                {
                    yield return Move(HorizPanel, true, HorizPanelEndX, HorizPanelExitX, HorizPanelAnimTime);
                    yield return Move(VertPanel, false, VertPanelEndY, VertPanelExitY, VertPanelAnimTime);
                }
            }
            // UpdateFade is asked again here, so it must keep returning true once done; a false
            // repeats the loop from the top.
            if (UpdateFade == null || UpdateFade())
            {
                // Cleared before the callbacks, so a slide-off handler can call StartSliding(true)
                // and get a new routine; _slideOn is read again below, which then keeps the object
                // and layer on.
                _isSliding = false;
                if (_slideOn) OnFinishedSlideOn?.Invoke();
                else OnFinishedSlideOff?.Invoke();
                if (!_slideOn) GameObject.SetActive(false);
                _visible = _slideOn;
                if (!_visible) Canvas?.SetActive(false);
                yield break;
            }
        }
    }

    /// <summary>One coordinate from a to b over d real seconds, one step a frame after the starting one.</summary>
    private static IEnumerator Move(RectTransform? panel, bool x, float a, float b, float d)
    {
        var timer = new RealTimer(d);
        while (true)
        {
            yield return null;
            // The last step lands exactly on b, and a zero or negative d jumps there after one
            // frame. With a = 1000, b = -37, half the time gives 481.5.
            bool done = timer.Expired || d <= 0;
            float v = done ? b : a + (b - a) * timer.ElapsedFraction;
            if (x) SetX(panel, v); else SetY(panel, v);
            if (done) yield break;
        }
    }

    private static void SetX(RectTransform? p, float x) { if (p != null) p.AnchoredPosition = new Vector2(x, p.AnchoredPosition.Y); }

    private static void SetY(RectTransform? p, float y) { if (p != null) p.AnchoredPosition = new Vector2(p.AnchoredPosition.X, y); }
}
