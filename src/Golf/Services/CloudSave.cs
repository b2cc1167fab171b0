namespace Golf;

/// <summary>
/// Stages the progress texts for the cloud snapshot. There is no saved-games service yet, so the player is
/// never signed in: values are staged, and logging in and committing do nothing.
/// </summary>
public static class CloudSave
{
    private static readonly Dictionary<string, string> _save = new(StringComparer.Ordinal);

    /// <summary>The staged entries in staging order ('|' already written as '@').</summary>
    public static IReadOnlyDictionary<string, string> Staged => _save;

    public static bool IsSignedIn => false;

    /// <summary>How many commits were asked for (each one is a no-op while signed out).</summary>
    public static int CommitRequests { get; private set; }

    public static void SubmitGameDataToCloud(string key, string data)
    {
        if (GameData.DismissedCloudSync || key == null) return;
        _save[key] = (data ?? "").Replace('|', '@');
    }

    public static void GPCommit()
    {
        CommitRequests++;
        if (!IsSignedIn || GameData.DismissedCloudSync) return;
    }

    public static void Login()
    {
        if (!IsSignedIn) return;
    }

    internal static void ResetStatics()
    {
        _save.Clear();
        CommitRequests = 0;
    }
}
