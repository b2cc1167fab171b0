/*
 * Pins how the static settings on GameData map to stored preferences: seven boolean flags, the
 * quality level and the language. Each test calls Boot from DataFixture first, plants raw values
 * through Prefs, then reads the property, or writes the property and inspects the stored key.
 * Prefs and the GameData properties are static state, so a test relies on that Boot call for its
 * defaults. Writes are also checked for side effects, namely the frame rate for quality and the
 * active text table for language.
 */
using Engine;
using Golf;
using Xunit;
using static Golf.Tests.DataFixture;

namespace Golf.Tests;

public class DataSettingsTests
{
    /// <summary>
    /// A false third column marks an inverted flag: AudioOn is true while "NoAudio" is absent and
    /// false once it is stored.
    /// </summary>
    public static TheoryData<string, string, bool> Flags => new()
    {
        // property, key, whether presence means true
        { nameof(GameData.ShownRiskyTutorial), "RiskyTut", true },
        { nameof(GameData.ShownAimTutorial), "AimTut", true },
        { nameof(GameData.PassedCancelTutorial), "CancelTut", true },
        { nameof(GameData.AudioOn), "NoAudio", false },
        { nameof(GameData.InvertAimDir), "InvertAimDir", true },
        { nameof(GameData.DismissedCloudSync), "NoCloudSync", true },
        { nameof(GameData.TetheredToCloud), "OnCloud", true },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void FlagsArePresenceOfTheirKey(string property, string key, bool presenceIsTrue)
    {
        Boot();
        // Reflection lets one body serve each row; the null target works because the properties
        // are static.
        var p = typeof(GameData).GetProperty(property)!;
        bool Read() => (bool)p.GetValue(null)!;

        Assert.Equal(!presenceIsTrue, Read());                       // absent key: the default
        foreach (var stored in new Action[] { () => Prefs.SetInt(key, 0), () => Prefs.SetString(key, ""), () => Prefs.SetFloat(key, -1f) })
        {
            stored();                                                // any stored value, even 0, means present
            Assert.Equal(presenceIsTrue, Read());
            Prefs.DeleteKey(key);
        }

        // Writing the non-default value stores 1 and writing the default deletes the key. For
        // AudioOn, false stores "NoAudio" = 1 and true removes it.
        p.SetValue(null, presenceIsTrue);
        Assert.Equal(1, Prefs.GetInt(key));
        p.SetValue(null, !presenceIsTrue);
        Assert.False(Prefs.HasKey(key));
        p.SetValue(null, !presenceIsTrue);                           // setting the default again leaves no key
        Assert.False(Prefs.HasKey(key));
    }

    /// <summary>
    /// Matching is exact and case-sensitive. "0" and "Low,Medium" are forms that .NET's Enum.Parse
    /// accepts, so a reader built on it alone would fail these rows.
    /// </summary>
    [Theory]
    [InlineData(null, QualitySettingData.Setting.High)]
    [InlineData("Max", QualitySettingData.Setting.Max)]
    [InlineData("Low", QualitySettingData.Setting.Low)]
    [InlineData("Medium", QualitySettingData.Setting.Medium)]
    [InlineData("max", QualitySettingData.Setting.High)]
    [InlineData("0", QualitySettingData.Setting.High)]
    [InlineData(" Low", QualitySettingData.Setting.High)]
    [InlineData("Low,Medium", QualitySettingData.Setting.High)]
    [InlineData("", QualitySettingData.Setting.High)]
    public void QualityReadsExactNamesOnly(string? stored, QualitySettingData.Setting expected)
    {
        Boot();
        if (stored != null) Prefs.SetString("Quality", stored);
        Assert.Equal(expected, GameData.QualityType);
    }

    [Fact]
    public void QualityAnIntegerStoredReadsHigh()
    {
        Boot();
        Prefs.SetInt("Quality", 0);
        Assert.Equal(QualitySettingData.Setting.High, GameData.QualityType);
    }

    [Theory]
    [InlineData(QualitySettingData.Setting.Medium, 4, "Medium", 30)]
    [InlineData(QualitySettingData.Setting.High, 4, "High", 60)]
    [InlineData(QualitySettingData.Setting.High, 1, "High", 30)]
    [InlineData(QualitySettingData.Setting.Max, 4, "Max", 30)]
    public void WritingQualityStoresTheNameAndSetsTheFrameRate(QualitySettingData.Setting level, int cores, string stored, int fps)
    {
        Boot();
        // The core count must be in place before the quality is written, because High picks its
        // rate from it: 4 cores give 60, 1 core gives 30.
        typeof(Device).GetProperty("ProcessorCount")!.SetValue(null, cores);
        GameData.QualityType = level;
        Assert.Equal(stored, Prefs.GetString("Quality"));
        Assert.Equal(fps, Application.TargetFrameRate);
        Assert.Equal(QualitySettingData.Setting.High, QualitySettingData.QualitySetting);   // the live level is the options screen's to change
    }

    [Fact]
    public void LanguageReadsChineseAsSimplifiedAndWritingSwitchesTheTable()
    {
        Boot();
        // The table needs a French column before the language is written, or the later lookup of
        // LOC_Yes could not give "Oui".
        Localization.LoadText("Key,English,French\nLOC_Yes,Yes,Oui\n");
        Assert.Equal(Localization.DeviceLanguage, GameData.Language);
        Prefs.SetString("Language", "Chinese");
        Assert.Equal("ChineseSimplified", GameData.Language);
        GameData.Language = "French";
        Assert.Equal("French", Prefs.GetString("Language"));
        Assert.Equal("Oui", Localization.Get("LOC_Yes"));
    }
}
