/*
 * Checks the yes/no dialog: its width and fade, the buttons it shows, which callbacks run, and how
 * it answers pointer, keyboard and gamepad. Most tests get a popup on a canvas of its own from
 * Dialog, call Show and step frames where layout or input needs them; the last one goes through
 * GameUI's static calls and the root's own popup. InputHelper.IsUsingGamepad is static and
 * outlives a test, so the tests that turn it on reset it in a finally block.
 */
using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

public class UIPopupTests
{
    /// <summary>
    /// The scale is set on the popup itself, above the background whose width is measured, so it
    /// changes how many local units span the canvas.
    /// </summary>
    private static (HeadlessHost Host, PopupUI Popup) Dialog(int canvasWidth, float parentScale = 1f)
    {
        var host = FoundationTestHost.Boot();
        Screen.SetResolution(canvasWidth, 720);
        host.Step();
        var canvas = new GameObject("Canvas");
        var rt = canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var popup = GameUIBuilder.BuildPopup(rt);
        popup.Transform.LocalScale = new Vector3(parentScale, parentScale, 1);
        return (host, popup);
    }

    /// <summary>
    /// The width is the canvas width divided by the scale, at most 615: 1200 is cut to 615, 500
    /// fits as it is, and 1000 / 2 gives 500.
    /// </summary>
    [Theory]
    [InlineData(1200, 1f, 615f)]
    [InlineData(500, 1f, 500f)]
    [InlineData(1000, 2f, 500f)]
    public void BackgroundFollowsTheCanvasWidthUpToItsMaximum(int canvasWidth, float scale, float width)
    {
        var (host, popup) = Dialog(canvasWidth, scale);
        popup.Show("Sure?", "LOC_Yes", "LOC_No", null, null);
        host.Step();
        Assert.Equal(width, popup.Background!.RectTransform.Size.X, 2);
        Assert.InRange(popup.CanvasGroup!.Alpha, 0.05f, 0.1f);   // one 1/60 s frame of a 0.2 s fade
        // With the first frame this makes 13 frames, about 0.217 s, just past the end of the 0.2 s
        // fade.
        host.Step(12);
        Assert.Equal(1f, popup.CanvasGroup.Alpha);
    }

    [Fact]
    public void ANoticeWithoutACancelLabelHasOneButtonInTheMiddleAndTheNextQuestionHasBothAgain()
    {
        var (host, popup) = Dialog(1280);
        var box = popup.Background!.RectTransform;
        var confirm = popup.ConfirmButton!.GetComponent<RectTransform>()!;
        // The empty label is what removes the cancel button, not the missing callback: the second
        // question also passes null callbacks and shows both buttons.
        popup.Show("Told", "LOC_OK", "", null, null);
        host.Step();
        Assert.False(popup.CancelButton!.GameObject.ActiveSelf);
        Assert.Equal(box.ScreenRect.Center.X, confirm.ScreenRect.Center.X, 1);

        // The same popup is reused, so the centred confirm button must move back to the right of
        // cancel.
        popup.Show("Sure?", "LOC_Yes", "LOC_No", null, null);
        host.Step();
        Assert.True(popup.CancelButton.GameObject.ActiveSelf);
        var cancel = popup.CancelButton.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(cancel.Max.X < confirm.ScreenRect.Min.X, "the two buttons overlap");
    }

    [Fact]
    public void AButtonHidesTheDialogFirstAndOnlyItsOwnCallbackRuns()
    {
        var (host, popup) = Dialog(1280);
        Localization.LoadText("Key,English\nLOC_Yes,Yes\n");
        var log = new List<string>();
        popup.Show("first", "LOC_Yes", "LOC_Gone", () => log.Add("first yes"), () => log.Add("first no"));
        Assert.Equal(("Yes", "LOC_Gone"), (popup.ConfirmText!.Value, popup.CancelText!.Value));   // a missing key shows as itself
        Assert.Equal(0f, popup.CanvasGroup!.Alpha);
        // Showing the second question drops the first one's callbacks. This callback opens a third
        // dialog, which would be lost if the popup hid itself after the callback instead of
        // before; the logged IsShowing records that order.
        popup.Show("second", "LOC_Yes", "LOC_No", () =>
        {
            log.Add($"second yes, showing {popup.IsShowing}");
            popup.Show("third", "LOC_Yes", "LOC_No", () => log.Add("third yes"), null);
        }, () => log.Add("second no"));
        Assert.Equal("second", popup.Text!.Value);

        // A pointer press and release on confirm.
        host.SetFrameTimes(Enumerable.Repeat(0.05f, 100));
        // Five frames of 0.05 s outlast the 0.2 s fade, so the click meets a fully shown and laid
        // out dialog.
        host.Step(5);
        var p = popup.ConfirmButton!.GetComponent<RectTransform>()!.ScreenRect.Center;
        host.Input.Click(p.X, p.Y);
        host.Step();
        Assert.True(log.Count > 0, $"no click at {p}: hit {UiSystem.HitTest(p)?.Name}, {popup.ConfirmButton.IsInteractable()}");
        Assert.Equal(new[] { "second yes, showing False" }, log);
        Assert.True(popup.IsShowing);                        // the dialog shown from inside the callback
        Assert.Equal("third", popup.Text!.Value);
        popup.OnCancel();                                    // no cancel callback: it only hides
        Assert.False(popup.IsShowing);
        // Still one entry: neither the first dialog's callbacks nor the third's confirm has run.
        Assert.Single(log);
    }

    [Fact]
    public void InGamepadModeTheDialogTakesTheSelectionAndGivesItBack()
    {
        var (host, popup) = Dialog(1280);
        var es = EventSystem.Current!;
        var before = new GameObject("menu button").AddComponent<Button>();
        es.SetSelected(before.GameObject);
        InputHelper.IsUsingGamepad = true;
        try
        {
            popup.Show("Quit?", "LOC_Yes", "LOC_No", null, null);
            // Cancel is selected first, so a pad's confirm press made without moving answers no.
            Assert.Same(popup.CancelButton!.GameObject, es.CurrentSelected);
            popup.OnConfirm();
            // The earlier selection returns even though no confirm callback was given, so a menu
            // underneath can go on being used by pad.
            Assert.Same(before.GameObject, es.CurrentSelected);
        }
        finally { InputHelper.IsUsingGamepad = false; }
        _ = host;
    }

    [Fact]
    public void TheRootsDialogAnswersTheKeyboardAndTheServiceKeepsItsContract()
    {
        var host = FoundationTestHost.Boot();
        InputHelper.IsUsingGamepad = false;                   // touch mode: Enter confirms (in gamepad mode it presses the selected cancel)
        var ui = GameUI.EnsureInstance();
        host.Step();
        // The test creates neither a popup nor an event system itself; both must be there once the
        // root exists.
        Assert.NotNull(ui.Popup);
        Assert.NotNull(World.Find("EventSystem"));
        int yes = 0, no = 0;
        GameUI.ShowPopupUI("Leave the hole?", "LOC_Yes", "LOC_No", () => yes++, () => no++);
        Assert.True(ui.Popup!.IsShowing && GameUI.PopupVisible());
        host.Input.Tap(Key.Enter);
        host.Step();
        Assert.Equal((1, 0), (yes, no));
        Assert.False(ui.Popup.IsShowing || GameUI.PopupVisible());

        GameUI.ShowPopupUI("Again?", "LOC_Yes", "LOC_No", () => yes++, () => no++);
        // The replacement counts in tens, so the totals tell which dialog answered: Escape gives
        // no = 10, where the replaced one would have given 1.
        GameUI.ShowPopupUI("Replaced", "LOC_Yes", "LOC_No", () => yes += 10, () => no += 10);
        host.Input.Tap(Key.Escape);
        host.Step();
        Assert.Equal((1, 10), (yes, no));                    // the replaced dialog's callbacks never run

        InputHelper.IsUsingGamepad = true;
        try
        {
            GameUI.ShowPopupUI("Quit?", "LOC_Yes", "LOC_No", () => yes++, () => no++);
            host.Input.Tap(Key.Enter);
            host.Step();
            Assert.Equal((1, 11), (yes, no));                // the pad's confirm presses the selected button: cancel
        }
        finally { InputHelper.IsUsingGamepad = false; }
    }
}
