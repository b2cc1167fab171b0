using Engine;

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

    /// <summary>
    /// The cloud payload's entries in stored order, or null when the bytes do not hold a text-to-text dictionary
    /// (damaged or hostile bytes included: nothing is thrown). The snapshot handler logs the failure.
    /// </summary>
    public static Dictionary<string, string>? ByteArrayToDictionnary(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0) return null;
        try
        {
            var result = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (key, value) in NrbfStringDictionary.Read(bytes)) result.Add(key, value);
            return result;
        }
        catch (PayloadFormatException)
        {
            return null;
        }
    }

    /// <summary>The cloud payload for the given entries, in their order.</summary>
    public static byte[] DictionnaryToByteArray(IReadOnlyDictionary<string, string> dictionary) =>
        NrbfStringDictionary.Write(dictionary.ToList());

    internal static void ResetStatics()
    {
        _save.Clear();
        CommitRequests = 0;
    }
}
