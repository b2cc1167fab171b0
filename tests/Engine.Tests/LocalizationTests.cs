using Engine;
using Xunit;

namespace Engine.Tests;

public class LocalizationTests
{
    private const string Table =
        "\uFEFFKey,English,French\r\n" +
        "LOC_A,Hello,Bonjour\r\n" +
        "LOC_Quoted,\"One, two\",\"Un \"\"deux\"\"\"\r\n" +
        "LOC_Lines,\"first\nsecond\",\n" +
        "LOC_Short,Only\n" +
        "\n" +
        "LOC_A,Again,Encore\n";

    [Theory]
    [InlineData("English", "LOC_A", "Hello")]
    [InlineData("French", "LOC_A", "Bonjour")]            // the first row of a repeated key is kept
    [InlineData("English", "LOC_Quoted", "One, two")]
    [InlineData("French", "LOC_Quoted", "Un \"deux\"")]
    [InlineData("English", "LOC_Lines", "first\nsecond")]
    [InlineData("French", "LOC_Lines", "first\nsecond")]  // empty cell: the first language
    [InlineData("French", "LOC_Short", "Only")]           // missing cell too
    [InlineData("French", "LOC_Missing", "LOC_Missing")]  // missing key: the key itself
    [InlineData("Klingon", "LOC_A", "Hello")]             // unknown language: the first column
    public void LooksUpByLanguageWithFallbacks(string language, string key, string text)
    {
        TestHost.Boot();
        Localization.LoadText(Table);
        Localization.CurrentLanguage = language;
        Assert.Equal(new[] { "English", "French" }, Localization.Languages);
        Assert.Equal(text, Localization.Get(key));
    }

    [Fact]
    public void ChangingTheLanguageNotifiesOnce()
    {
        TestHost.Boot();
        Localization.LoadText(Table);
        int calls = 0;
        Localization.OnLocalize += () => calls++;
        Localization.CurrentLanguage = "French";
        Localization.CurrentLanguage = "French";
        Assert.Equal(1, calls);
    }
}
