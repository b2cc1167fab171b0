namespace Golf;

/// <summary>
/// The publisher layer. There is no advertising network yet, so a rewarded video never plays and never rewards.
/// </summary>
public static class VarnelSdk
{
    /// <summary>Shows a rewarded video and runs <paramref name="onWatched"/> once it was watched to the end.</summary>
    public static void PlayVideo(Action? onWatched) { }
}
