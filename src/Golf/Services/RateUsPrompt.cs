using Engine;

namespace Golf;

/// <summary>
/// The rate-this-game prompt after a hole's result: every result counts one event towards it, then it is asked
/// to show in the game's words; the platform's prompt decides by its own rule whether it is due.
/// </summary>
public static class RateUsPrompt
{
    public static readonly string[] TextKeys =
    {
        "LOC_RateUs_Title", "LOC_RateUs_Message", "LOC_RateUs_RateButton", "LOC_RateUs_PostponeButton", "LOC_RateUs_RejectButton",
    };

    /// <summary>Counts this result and asks for the prompt; true when it opened. Nothing waits for the answer.</summary>
    public static bool AfterResult()
    {
        var rate = PlatformServices.Rate;
        rate.LogEvent();
        return rate.ShowIfDue(VarnelSdk.AppId, null, TextKeys.Select(Localization.Get).ToArray());
    }
}
