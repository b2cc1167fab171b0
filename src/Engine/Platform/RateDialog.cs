namespace Engine;

public enum RateAnswer { Rate, Later, Never }

/// <summary>
/// The rate-this-game prompt: due once five events have been logged since it last showed, and never again after
/// "never" (or after the player rated). Its counts live in the preferences of this progress folder.
/// </summary>
public sealed class RateDialog
{
    public const int EventsBeforeDue = 5;
    internal const string CountKey = "rate_events", NeverKey = "rate_never";

    public int LoggedEvents => Prefs.GetInt(CountKey);
    public bool Never => Prefs.HasKey(NeverKey);
    public bool IsDue => !Never && LoggedEvents >= EventsBeforeDue;

    /// <summary>Counts one event (a finished hole, say) towards the prompt.</summary>
    public void LogEvent()
    {
        if (!Never) Prefs.SetInt(CountKey, LoggedEvents + 1);
    }

    /// <summary>
    /// Shows the prompt when it is due; the answer arrives on a later frame. Rate opens the game's store page.
    /// <paramref name="texts"/>, when given, is the title, the message and the rate, later and never labels.
    /// </summary>
    public bool ShowIfDue(string appId, Action<RateAnswer>? answered = null, string[]? texts = null)
    {
        if (!IsDue || PlatformOverlays.ChoiceOpen) return false;
        PlatformOverlays.OpenRate(answer =>
        {
            Apply(answer);
            if (answer == RateAnswer.Rate) PlatformServices.Store.OpenAppPage(appId);
            answered?.Invoke(answer);
        }, texts);
        return true;
    }

    internal void Apply(RateAnswer answer)
    {
        Prefs.SetInt(CountKey, 0);
        if (answer != RateAnswer.Later) Prefs.SetInt(NeverKey, 1);
    }
}
