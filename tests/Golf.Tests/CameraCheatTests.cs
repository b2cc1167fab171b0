/*
 * Drives CheatEnabler and CheatTrigger on objects built in code, with no hole loaded. Boot starts
 * the test host and resets the game's statics, then Build wires three triggers to one enabler and
 * hands back the parts. Hits go straight into ReportTriggered, except in the last test, which
 * enters through OnTriggerEnter to cover the collider filter. Outcomes are read from
 * CurrentSequenceIdx, the secret's active state and the GameUI popup.
 */
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>Hidden trigger sequences: order, repeats, who may trigger, and what completing does.</summary>
public class CameraCheatTests
{
    private static void Boot()
    {
        FoundationTestHost.Boot();
        GolfGame.ResetStatics();
    }

    /// <summary>
    /// The order values index the three triggers, so 0, 0, 1 lists the same trigger twice and
    /// anything above 2 throws. A trigger left out of order still reports to the enabler, which
    /// makes it usable as a wrong hit.
    /// </summary>
    private static (CheatEnabler cheat, CheatTrigger[] triggers, GameObject secret) Build(CheatEnabler.ECheatType type, params int[] order)
    {
        var go = new GameObject("Cheat");
        var cheat = go.AddComponent<CheatEnabler>();
        cheat.CheatType = type;
        var triggers = new CheatTrigger[3];
        for (int i = 0; i < 3; i++)
        {
            triggers[i] = new GameObject("T" + i).AddComponent<CheatTrigger>();
            triggers[i].Cheater = cheat;
        }
        foreach (int i in order) cheat.Sequence.Add(triggers[i]);
        var secret = new GameObject("Secret");
        // Starts hidden, so finding it active later proves a reveal.
        secret.SetActive(false);
        cheat.SecretToActivate = secret;
        return (cheat, triggers, secret);
    }

    [Theory]
    // sequence, hits → index reached
    [InlineData(new[] { 0, 1 }, new[] { 1 }, 0)]           // second first: nothing
    [InlineData(new[] { 0, 1 }, new[] { 0, 1 }, 2)]
    [InlineData(new[] { 0, 1 }, new[] { 0, 2, 1 }, 2)]     // a wrong one does not reset
    [InlineData(new[] { 0, 0, 1 }, new[] { 0, 1 }, 1)]     // a repeated trigger must be hit twice
    [InlineData(new[] { 0, 0, 1 }, new[] { 0, 0, 1 }, 3)]
    public void Only_the_next_trigger_of_the_sequence_advances_it(int[] sequence, int[] hits, int reached)
    {
        Boot();
        var (cheat, t, secret) = Build(CheatEnabler.ECheatType.RevealSecret, sequence);
        foreach (int h in hits) cheat.ReportTriggered(t[h]);
        Assert.Equal(reached, cheat.CurrentSequenceIdx);
        Assert.Equal(reached == sequence.Length, secret.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Completing_the_interface_sequence_offers_the_mode_once(bool confirm)
    {
        Boot();
        // A sequence of one step, so a single hit completes it.
        var (cheat, t, _) = Build(CheatEnabler.ECheatType.UIMode, 0);
        var shown = new GameObject("Shown");
        shown.SetActive(false);
        t[0].ObjectsToActivateUponCompletion.Add(shown);
        cheat.ReportTriggered(t[0]);
        Assert.NotNull(GameUI.PopupMessage);
        Assert.True(shown.ActiveSelf);
        GameUI.AnswerPopup(confirm);
        Assert.Equal(confirm, GameData.ToggleUIModeActivated);
        cheat.ReportTriggered(t[0]);                 // no second chance in this scene
        Assert.Null(GameUI.PopupMessage);
    }

    [Fact]
    public void A_trigger_ignores_anything_but_the_ball()
    {
        Boot();
        var (cheat, t, _) = Build(CheatEnabler.ECheatType.RevealSecret, 0);
        var rock = new GameObject("Rock").AddComponent<SphereCollider>();
        t[0].OnTriggerEnter(rock);
        Assert.Equal(0, cheat.CurrentSequenceIdx);
        // Carries the same collider type as the rock, with GolfBall added on the same object.
        var ball = new GameObject("Ball");
        var sc = ball.AddComponent<SphereCollider>();
        ball.AddComponent<GolfBall>();
        t[0].OnTriggerEnter(sc);
        Assert.Equal(1, cheat.CurrentSequenceIdx);
    }
}
