using Engine;

namespace Golf;

/// <summary>The quality levels: per-level switches and the object templates that have cheaper variants.</summary>
[ContentRecord]
public class QualitySettingData
{
    public enum Setting { Low = 0, Medium = 1, High = 2, Max = 3 }

    /// <summary>What one level switches on (a value: readers get a copy).</summary>
    public struct QualityInfo
    {
        public string LocName;
        public bool EnableShadowProjector;
        public bool EnableArcShadow;
        public bool EnableBallShadow;
        public bool EnableGrass;
    }

    public delegate void SettingChangedDelegate(Setting newSetting, QualityInfo info);

    public static event SettingChangedDelegate? OnSettingChanged;

    /// <summary>The current level for the whole game.</summary>
    public static Setting QualitySetting = Setting.High;

    public QualityItem?[] Objects = Array.Empty<QualityItem?>();
    public QualityInfo LowQualityInfo;
    public QualityInfo MediumQualityInfo;
    public QualityInfo HighQualityInfo;

    /// <summary>The record the static queries read (the game data's quality table).</summary>
    private static QualitySettingData? Current => GameScene.Instance.Alive() ? GameScene.Instance!.GameData?.Quality : null;

    public static QualityInfo GetQualityInfo()
    {
        var q = Current;
        if (q == null) return default;
        return QualitySetting switch
        {
            Setting.Low => q.LowQualityInfo,
            Setting.Medium => q.MediumQualityInfo,
            _ => q.HighQualityInfo,
        };
    }

    /// <summary>Changes the level (not the stored preference) and tells the listeners.</summary>
    public static void SetQuality(Setting newSetting)
    {
        QualitySetting = newSetting;
        var handlers = OnSettingChanged;
        if (handlers != null) handlers(newSetting, GetQualityInfo());
    }

    /// <summary>Low → Medium → High → Low; Max is followed by Low.</summary>
    public static void CycleQuality() => SetQuality(QualitySetting switch
    {
        Setting.Low => Setting.Medium,
        Setting.Medium => Setting.High,
        _ => Setting.Low,
    });

    /// <summary>Exact level names only: numbers, padding and other letter case are not names.</summary>
    public static bool TryParseSetting(string? text, out Setting setting)
    {
        foreach (Setting s in Enum.GetValues<Setting>())
        {
            if (string.Equals(s.ToString(), text, StringComparison.Ordinal)) { setting = s; return true; }
        }
        setting = Setting.High;
        return false;
    }

    /// <summary>The template to place for a high-quality one at the current level (the argument itself when nothing replaces it).</summary>
    public static T? GetQualityReplacement<T>(T? highQualityPrefab) where T : class
    {
        if (QualitySetting == Setting.High) return highQualityPrefab;
        var items = Current?.Objects;
        if (items != null)
        {
            foreach (var item in items)
            {
                if (item == null) continue;
                var high = item.HighQualityPrefab?.GetData();
                if (high != null && ReferenceEquals(high, highQualityPrefab))
                {
                    if (QualitySetting == Setting.Medium) return item.MediumQualityPrefab?.GetData() as T;
                    if (QualitySetting == Setting.Low) return item.LowQualityPrefab?.GetData() as T;
                }
                item.ClearAll();
            }
        }
        return highQualityPrefab;
    }

    internal static void ResetStatics()
    {
        QualitySetting = Setting.High;
        OnSettingChanged = null;
    }
}
