namespace Golf;

/// <summary>An object template with cheaper variants for the medium and low quality levels.</summary>
public class QualityItem
{
    public ResourceRefObject HighQualityPrefab = new();
    public ResourceRefObject MediumQualityPrefab = new();
    public ResourceRefObject LowQualityPrefab = new();

    /// <summary>The three references with their labels (content check).</summary>
    public IEnumerable<(string label, string? path)> Paths()
    {
        yield return ("HighQualityPrefab", HighQualityPrefab?.Path);
        yield return ("MediumQualityPrefab", MediumQualityPrefab?.Path);
        yield return ("LowQualityPrefab", LowQualityPrefab?.Path);
    }

    /// <summary>Drops the cached loads so templates loaded only to compare are released.</summary>
    internal void ClearAll()
    {
        HighQualityPrefab?.Clear();
        MediumQualityPrefab?.Clear();
        LowQualityPrefab?.Clear();
    }
}
