/*
 * Setup picks the language and rebuilds the table from the configuration rows; GetLocalizedText
 * then reads both for each lookup. Before Setup the table is empty, so lookups answer with a "NOT
 * FOUND" text. The language, the table and keyNotFound are static state shared by all callers, and
 * Reset returns them to their starting values.
 */
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Platform;

namespace Hollowmere.Publisher;

/// <summary>
/// The localisation table of the remote configuration as key → language → text, the language
/// chosen from the device, and lookups with "{1}".."{5}" placeholders. A row without a text for
/// the chosen language answers in English.
/// </summary>
public static class TarnwickLocalization
{
    public static TarnwickLanguages currentLanguage = TarnwickLanguages.English;
    public static readonly Dictionary<string, Dictionary<TarnwickLanguages, string>> localizationTexts = new(StringComparer.Ordinal);
    /// <summary>
    /// Describes only the latest GetLocalizedText call, so read it before the next lookup.
    /// </summary>
    public static bool keyNotFound;

    public static readonly TarnwickLanguages[] supportedLanguages =
    [
        TarnwickLanguages.Arabic, TarnwickLanguages.German, TarnwickLanguages.English, TarnwickLanguages.French,
        TarnwickLanguages.Italian, TarnwickLanguages.Japanese, TarnwickLanguages.Korean, TarnwickLanguages.Portuguese,
        TarnwickLanguages.Russian, TarnwickLanguages.Spanish, TarnwickLanguages.Turkish, TarnwickLanguages.Chinese,
        TarnwickLanguages.ChineseTraditional, TarnwickLanguages.ChineseSimplified, TarnwickLanguages.Hindi,
    ];

    private static readonly string[] Placeholders = ["{1}", "{2}", "{3}", "{4}", "{5}"];

    public static void Setup(LocalizationData[] data)
    {
        localizationTexts.Clear();
        currentLanguage = DeviceLanguage();
        if (Array.IndexOf(supportedLanguages, currentLanguage) < 0)
        {
            Log.Warning("[Tarnwick] Lanugage: " + currentLanguage + " is not supported! Changing to English!");
            currentLanguage = TarnwickLanguages.English;
        }

        foreach (var entry in data)
        {
            if (entry == null || string.IsNullOrEmpty(entry.code)) continue;
            // When a code occurs twice, the later row replaces the earlier one whole; without the
            // removal, Add would throw on the duplicate.
            localizationTexts.Remove(entry.code);
            var texts = new Dictionary<TarnwickLanguages, string>();
            Add(texts, TarnwickLanguages.Arabic, entry.ar);
            Add(texts, TarnwickLanguages.German, entry.de);
            Add(texts, TarnwickLanguages.English, entry.en);
            Add(texts, TarnwickLanguages.French, entry.fr);
            Add(texts, TarnwickLanguages.Hindi, entry.hi);
            Add(texts, TarnwickLanguages.Italian, entry.it);
            Add(texts, TarnwickLanguages.Japanese, entry.jp);
            Add(texts, TarnwickLanguages.Korean, entry.ko);
            Add(texts, TarnwickLanguages.Portuguese, entry.pt);
            Add(texts, TarnwickLanguages.Russian, entry.ru);
            Add(texts, TarnwickLanguages.Spanish, entry.sp);
            Add(texts, TarnwickLanguages.Turkish, entry.tr);
            Add(texts, TarnwickLanguages.Chinese, entry.zh);
            // The one zh column serves all three Chinese languages, so whichever the device
            // reports finds a text.
            Add(texts, TarnwickLanguages.ChineseTraditional, entry.zh);
            Add(texts, TarnwickLanguages.ChineseSimplified, entry.zh);
            localizationTexts.Add(entry.code, texts);
        }
    }

    // An empty column is no translation: the lookup then falls back to English.
    private static void Add(Dictionary<TarnwickLanguages, string> texts, TarnwickLanguages language, string? text)
    {
        if (!string.IsNullOrEmpty(text)) texts[language] = text;
    }

    private static TarnwickLanguages DeviceLanguage()
    {
        var system = PlatformServices.Device.Language;
        // An unknown system language is checked against the locale for Hindi only; any other code
        // gives English.
        if (system == SystemLanguage.Unknown)
            return GetNativeSystemLanguage() == "hi" ? TarnwickLanguages.Hindi : TarnwickLanguages.English;
        // Matches the two enums by member name. A name without a counterpart becomes Unknown,
        // which Setup replaces with English.
        return Enum.TryParse<TarnwickLanguages>(system.ToString(), out var language) ? language : TarnwickLanguages.Unknown;
    }

    /// <summary>The language code of the device's default locale ("de", "hi"), or "" when it cannot be read.</summary>
    public static string GetNativeSystemLanguage()
    {
        try
        {
            // The first variable that is set wins, in the order listed.
            foreach (var variable in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
            {
                var value = Environment.GetEnvironmentVariable(variable);
                if (string.IsNullOrEmpty(value)) continue;
                // Cuts at the first separator: "de_DE.UTF-8" gives "de", and a value without one
                // is used whole.
                int cut = value.IndexOfAny(['_', '-', '.', '@']);
                return (cut >= 0 ? value[..cut] : value).ToLowerInvariant();
            }
            return "";
        }
        catch (System.Security.SecurityException e)
        {
            Log.Error("[Tarnwick] The device locale could not be read: " + e.Message);
            return "";
        }
    }

    /// <summary>
    /// Tests for the row only; a row with neither the current language nor English passes here, yet
    /// GetLocalizedText reports it as not found.
    /// </summary>
    public static bool NoLocalizationKey(string key) => key == null || !localizationTexts.ContainsKey(key);

    /// <summary>
    /// Not checked against supportedLanguages, since a language without texts falls back to English
    /// in the lookup. It holds until the next Setup or Reset.
    /// </summary>
    public static void OverrideLanguage(TarnwickLanguages language) => currentLanguage = language;

    public static string GetLocalizedText(string key, string? val1 = null, string? val2 = null, string? val3 = null, string? val4 = null, string? val5 = null)
    {
        keyNotFound = false;
        // English is tried only when the current language has no text; keyNotFound therefore also
        // covers a known key with neither.
        if (key == null || !localizationTexts.TryGetValue(key, out var texts)
            || (!texts.TryGetValue(currentLanguage, out var text) && !texts.TryGetValue(TarnwickLanguages.English, out text)))
        {
            keyNotFound = true;
            return "NOT FOUND[" + key + "]";
        }

        text = Substitute(text, 0, val1);
        text = Substitute(text, 1, val2);
        text = Substitute(text, 2, val3);
        text = Substitute(text, 3, val4);
        text = Substitute(text, 4, val5);
        // Turns a backslash followed by n or t, as typed in the table, into a real line break or
        // tab. It runs after the substitutions, so it applies to inserted values too.
        return text.Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\t", "\t", StringComparison.Ordinal);
    }

    /// <summary>
    /// The index counts from 0 and the placeholders from 1, so index 0 fills "{1}". A null value
    /// leaves its placeholder in the text, while an empty one removes it.
    /// </summary>
    private static string Substitute(string text, int index, string? value) =>
        value == null ? text : text.Replace(Placeholders[index], value, StringComparison.Ordinal);

    internal static void Reset()
    {
        currentLanguage = TarnwickLanguages.English;
        localizationTexts.Clear();
        keyNotFound = false;
    }
}
