/*
 * Tests the text lookup and the label component built on it. Setup takes the table's rows and
 * replaces what an earlier call loaded, and GetLocalizedText then answers from the column of the
 * current language, or in English where that column is empty. The language comes from the device
 * unless it is overridden. The lookup is static and shared, so each test calls Setup with its own
 * rows before relying on a text.
 */
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.UI;
using Hollowmere.Publisher;

namespace Hollowmere.Tests.Publisher;

public sealed class LocalizationTests : PublisherTest
{
    /// <summary>
    /// Languages left out become empty strings, which the lookup treats as not translated.
    /// </summary>
    private static LocalizationData Row(string code, string en, string de = "", string zh = "", string hi = "") =>
        new() { code = code, en = en, de = de, zh = zh, hi = hi };

    /// <summary>
    /// Placeholders count from 1. The "lines" row holds a backslash followed by a letter, two
    /// characters each, and not real breaks.
    /// </summary>
    private static readonly LocalizationData[] Table =
    [
        Row("hello", "Hello", de: "Hallo", zh: "你好", hi: "नमस्ते"),
        Row("english_only", "Only English"),
        Row("greet", "Hi {1}, you have {2} wood"),
        Row("lines", "one\\ntwo\\tthree"),
    ];

    [Theory]
    [InlineData(SystemLanguage.German, "Hallo", false)]
    [InlineData(SystemLanguage.English, "Hello", false)]
    [InlineData(SystemLanguage.Polish, "Hello", true)]
    [InlineData(SystemLanguage.ChineseTraditional, "你好", false)]
    [InlineData(SystemLanguage.ChineseSimplified, "你好", false)]
    [InlineData(SystemLanguage.Hindi, "नमस्ते", false)]
    public void TheDeviceLanguagePicksTheColumn(SystemLanguage device, string expected, bool warned)
    {
        // Set before Setup, so that the table is loaded with this language in place. Both Chinese
        // variants share the zh column; Polish has none and falls back to English with a warning,
        // whose text is matched letter by letter.
        PlatformServices.Device.Language = device;
        TarnwickLocalization.Setup(Table);
        Assert.Equal(expected, TarnwickLocalization.GetLocalizedText("hello"));
        Assert.Equal(warned, Logged.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("Lanugage: Polish is not supported! Changing to English!", StringComparison.Ordinal)));
    }

    [Fact]
    public void ARowWithoutTheChosenLanguageAnswersInEnglish()
    {
        PlatformServices.Device.Language = SystemLanguage.German;
        TarnwickLocalization.Setup(Table);
        Assert.Equal("Only English", TarnwickLocalization.GetLocalizedText("english_only"));
        // Falling back to English does not count as a missing key; the flag is for keys without
        // any row.
        Assert.False(TarnwickLocalization.keyNotFound);
    }

    /// <summary>
    /// A null value means "not given" and leaves its placeholder visible: with null and "12", {1}
    /// stays and {2} becomes 12.
    /// </summary>
    [Theory]
    [InlineData("Ana", null, "Hi Ana, you have {2} wood")]
    [InlineData("Ana", "12", "Hi Ana, you have 12 wood")]
    [InlineData(null, "12", "Hi {1}, you have 12 wood")]
    public void OnlyGivenValuesReplaceTheirPlaceholders(string? first, string? second, string expected)
    {
        TarnwickLocalization.Setup(Table);
        Assert.Equal(expected, Tarnwick.GetLocalizedText("greet", first, second));
    }

    [Fact]
    public void EscapedLineBreaksAndTabsBecomeRealOnes()
    {
        TarnwickLocalization.Setup(Table);
        Assert.Equal("one\ntwo\tthree", TarnwickLocalization.GetLocalizedText("lines"));
    }

    /// <summary>
    /// A missing key does not throw. The text names the key in brackets, so it can be spotted on
    /// screen, and the flag is set for code that wants to react.
    /// </summary>
    [Fact]
    public void AMissingKeyIsMarked()
    {
        TarnwickLocalization.Setup(Table);
        Assert.Equal("NOT FOUND[nope]", TarnwickLocalization.GetLocalizedText("nope"));
        Assert.True(TarnwickLocalization.keyNotFound);
        Assert.True(TarnwickLocalization.NoLocalizationKey("nope"));
    }

    [Fact]
    public void ALaterRowReplacesAnEarlierOneAndSetupStartsAfresh()
    {
        TarnwickLocalization.Setup([Row("k", "first"), Row("k", "second")]);
        Assert.Equal("second", TarnwickLocalization.GetLocalizedText("k"));
        // The second table lacks "k", so finding it would mean that rows of the first had
        // survived.
        TarnwickLocalization.Setup([Row("other", "x")]);
        Assert.True(TarnwickLocalization.NoLocalizationKey("k"));
    }

    [Fact]
    public void TheLanguageCanBeOverridden()
    {
        TarnwickLocalization.Setup(Table);
        // Called after Setup without loading the table again, so the override must act on rows
        // already loaded.
        Tarnwick.OverrideLanguage(TarnwickLanguages.German);
        Assert.Equal("Hallo", TarnwickLocalization.GetLocalizedText("hello"));
    }

    /// <summary>
    /// A label with an unknown key keeps the designer's text and does not show the NOT FOUND
    /// marker. The upper or lower case change applies to that text too.
    /// </summary>
    [Theory]
    [InlineData("hello", TarnwickLocalizationText.TextTransformation.ToUpper, "HELLO")]
    [InlineData("hello", TarnwickLocalizationText.TextTransformation.ToLower, "hello")]
    [InlineData("missing", TarnwickLocalizationText.TextTransformation.AsIs, "Designer text")]
    [InlineData("missing", TarnwickLocalizationText.TextTransformation.ToUpper, "DESIGNER TEXT")]
    public void ALabelLocalisesWhenItStartsAndKeepsItsTextForAMissingKey(string key, TarnwickLocalizationText.TextTransformation transform, string shown)
    {
        TarnwickLocalization.Setup(Table);
        var go = new GameObject("Label");
        var text = go.AddComponent<UiText>();
        text.Text = "Designer text";
        var label = go.AddComponent<TarnwickLocalizationText>();
        // The key and the transformation are set before the first frame, because the label reads
        // them when it starts.
        label.key = key;
        label.textTransformation = transform;
        Runner.Step();
        Assert.Equal(shown, text.Text);
    }

    [Fact]
    public void ALabelWithoutTextIsReported()
    {
        // No UiText is added, so the label has nowhere to write. It must log an error and let the
        // frame finish.
        var label = new GameObject("Bare").AddComponent<TarnwickLocalizationText>();
        label.key = "hello";
        Runner.Step();
        Assert.Contains(Logged, l => l.Level == LogLevel.Error && l.Message.Contains("No Text component attached!!", StringComparison.Ordinal));
    }
}
