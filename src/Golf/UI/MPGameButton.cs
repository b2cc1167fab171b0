/*
 * Shows one match as a list entry and reacts when it is chosen. Init stores the match and words
 * the labels by its state: under way or over, an invitation, or not yet started. UpdateDisplay
 * then sets the elapsed time and the frame colour, and Update repeats that about every ten
 * seconds. OnGameSelected asks about an invitation in a popup and raises the static OnShowInfo
 * event for any other match. That event is shared by all entries, so its subscribers stay until
 * they are removed or ResetStatics clears them.
 */
using System.Globalization;
using Engine;
using Color = Engine.Color;

namespace Golf;

/// <summary>One entry of the match list: opponent, state, time since the last turn and the turn colour.</summary>
public class MPGameButton : Behaviour
{
    public delegate void ShowGameInfoDelegate(MatchData match, MPGameButton button);

    public Button? Button;
    public MatchData? Match;
    public Text? PlayerLabel;
    public Text? HolesLabel;
    public Text? TimeSince;
    public Sprite? InvitationSprite;
    private float _lastUpdateTime;
    public Color InvitationColor = new(0.55f, 0.8f, 1f, 1f);
    public Color YourTurnColor = new(0, 1, 0, 1);
    public Color TheirTurnColor = new(1, 0, 0, 1);
    public Color SelectedColor = new(0.2f, 0.45f, 0.8f, 1f);
    public Color NormalColor = new(0, 0, 0, 1);
    public Color FinishedColor = new(1, 0.92156863f, 0.015686275f, 1);
    public Image? Image;
    public Image? Frame;
    public Text? ScoreDiffText;

    public static event ShowGameInfoDelegate? OnShowInfo;

    public void Init(MatchData match)
    {
        Match = match;
        if (PlayerLabel != null) PlayerLabel.Value = match.Match == null ? "..." : MenuServices.CompetitorName(match) ?? "...";
        if (ScoreDiffText != null) ScoreDiffText.Value = "";
        var courses = GameScene.Instance?.GameData?.Courses ?? Array.Empty<CourseData?>();
        if (match.HasData())
        {
            if (HolesLabel != null) HolesLabel.Value = StateText(match);
            // The course number is compared with the list's length first, so while no game data is
            // loaded (an empty list) the picture stays as it was.
            if (Image != null && match.Course < courses.Length && courses[match.Course]?.IconSource is { } icon) Image.Sprite = new Sprite(icon);
        }
        else if (match.IsInvitation)
        {
            if (PlayerLabel != null) PlayerLabel.Value = MenuServices.InviterName(match) ?? "Invitation";
            if (HolesLabel != null) HolesLabel.Value = Localization.Get("LOC_MultiplayerInvitation");
            // Without an invitation sprite the image keeps its present one, but it is tinted
            // either way.
            if (Image != null) { Image.Sprite = InvitationSprite ?? Image.Sprite; Image.Color = InvitationColor; }
        }
        else if (HolesLabel != null) HolesLabel.Value = Localization.Get("LOC_MultiplayerStartGame");
        // Comes after every branch, because fitting measures and may cut the final text.
        FitOneLine(PlayerLabel);
        FitOneLine(HolesLabel);
        UpdateDisplay();
        _lastUpdateTime = Time.TimeSinceStart;
    }

    /// <summary>
    /// A text that is too long for its box even at its smallest size loses letters from the end for "...",
    /// so a long name or a long translation never runs into its neighbour.
    /// </summary>
    public static void FitOneLine(Text? t)
    {
        if (t == null || t.FontSize <= 0) return;
        float room = t.RectTransform.Size.X;
        // The smallest scale the text can shrink to. With size 28 and a best-fit minimum of 14 it
        // is 0.5, so a text 300 wide counts as 150. Without best fit it is 1.
        float smallest = (t.BestFit ? t.MinSize : t.FontSize) / (float)t.FontSize;
        bool Fits() => t.PreferredWidth * smallest <= room + 0.01f;
        if (Fits()) return;
        string full = t.Value;
        // Every try is cut from the full text, so the dots never pile up. "Anna Lee" becomes "Anna
        // Le...", then "Anna L...", then "Anna..." with the space trimmed. If nothing fits, the
        // shortest try stays.
        for (int n = full.Length - 1; n > 0; n--)
        {
            // Never split a surrogate pair.
            if (char.IsLowSurrogate(full[n])) continue;
            t.Value = full[..n].TrimEnd() + "...";
            if (Fits()) return;
        }
    }

    /// <summary>An ended match's result, a quit opponent, or the hole in play.</summary>
    public static string StateText(MatchData match)
    {
        if (MenuServices.IsEnded(match))
        {
            // The lower total wins: 20 against 23 is a win for the local player. This test comes
            // before the one for a quit opponent, so an ended match shows its result.
            int local = Total(match, match.LocalPlayerIdx), other = Total(match, match.OpponentPlayerIdx);
            return Localization.Get(local < other ? "LOC_MultiplayerYouWin" : other < local ? "LOC_MultiplayerYouLost" : "LOC_MultiplayerWinTied");
        }
        if (MenuServices.CompetitorQuit(match)) return Localization.Get("LOC_MultiplayerOpponentQuit");
        return Localization.Format("LOC_Game_HoleNumber", match.HoleInPlay);
    }

    private static int Total(MatchData match, int idx)
    {
        // A player index out of range or missing data counts as 0, and the sum stops at the
        // shorter of the hole count and the turns present.
        var data = idx >= 0 && idx < match.PlayerData.Length ? match.PlayerData[idx] : null;
        if (data == null) return 0;
        int sum = 0;
        for (int i = 0; i < MatchData.Holes && i < data.Turns.Length; i++) sum += data.Turns[i].Score;
        return sum;
    }

    /// <summary>"N days/hours/minutes ago" for the time since the last turn; the future counts as 0 minutes.</summary>
    public static string TimeSinceText(TimeSpan d)
    {
        // Rounding comes after the unit is chosen: 36 hours reads as 2 days, and 59.7 minutes as
        // 60 minutes, not 1 hour.
        static string N(double v) => Math.Round(Math.Max(0, v), MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
        if (d.TotalDays >= 1) return Localization.Format("LOC_MultiplayerGameDaysSince", N(d.TotalDays));
        if (d.TotalHours >= 1) return Localization.Format("LOC_MultiplayerGameHoursSince", N(d.TotalHours));
        return Localization.Format("LOC_MultiplayerGameMinutesSince", N(d.TotalMinutes));
    }

    public void UpdateDisplay()
    {
        if (Match == null) return;
        // Setting the value brings back the full text, so it has to be fitted again each time.
        if (TimeSince != null) { TimeSince.Value = TimeSinceText(Clocks.Wall.UtcNow - Match.LastTurnTime); FitOneLine(TimeSince); }
        if (Match.IsInvitation) return;
        if (Frame != null)
            Frame.Color = MenuServices.IsEnded(Match) || MenuServices.CompetitorQuit(Match) ? FinishedColor
                : Match.IsLocalPlayerTurn ? YourTurnColor : TheirTurnColor;
    }

    protected override void Update()
    {
        if (Time.TimeSinceStart - _lastUpdateTime <= 10f) return;
        UpdateDisplay();
        _lastUpdateTime = Time.TimeSinceStart;
    }

    public void OnGameSelected()
    {
        if (Match == null) return;
        if (Match.IsInvitation)
        {
            // The popup's answers use this local copy, so they apply to the match that was asked
            // about even if Init gives the entry another one meanwhile.
            var m = Match;
            GameUI.ShowPopupUI(Localization.Format("LOC_MultiplayerAcceptInvite", MenuServices.InviterName(m) ?? "Invitation"),
                Localization.Get("LOC_ButtonYes"), Localization.Get("LOC_ButtonNo"), () => AcceptInvite(m), () => DeclineInvite(m));
            return;
        }
        OnShowInfo?.Invoke(Match, this);
    }

    public static void AcceptInvite(MatchData match) => MenuServices.AcceptInvite(match);
    public static void DeclineInvite(MatchData match) => MenuServices.CancelInvite(match);

    internal static void ResetStatics() => OnShowInfo = null;
}
