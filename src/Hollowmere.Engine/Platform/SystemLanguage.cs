/*
 * Turns a device's locale name into one of a fixed set of languages. FromLocale strips the
 * encoding and modifier, settles the "C" and "POSIX" names and Chinese itself, and looks up what
 * remains in a read-only table by its language part alone. Input that is empty or not recognised
 * gives Unknown rather than an exception.
 */
using System.Collections.Frozen;
namespace Hollowmere.Engine.Platform;

/// <summary>The languages a device can report, by the names localisation tables use.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// Afrikaans has the value 0, so an unset SystemLanguage field reads as Afrikaans, not Unknown.
    /// </summary>
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English,
    Estonian, Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian,
    Italian, Japanese, Korean, Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian,
    SerboCroatian, Slovak, Slovenian, Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese,
    /// <summary>
    /// FromLocale returns one of these two Chinese values, never the plain Chinese above.
    /// </summary>
    ChineseSimplified, ChineseTraditional, Hindi, Unknown,
}

public static class SystemLanguages
{
    /// <summary>
    /// Several codes may share a language: nb, nn and no are all Norwegian. There is no zh entry
    /// because FromLocale answers Chinese before the lookup. The frozen copy needs the comparer
    /// passed again, or its lookups would become case-sensitive.
    /// </summary>
    private static readonly FrozenDictionary<string, SystemLanguage> ByIsoCode = new Dictionary<string, SystemLanguage>(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian, ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian, ["sh"] = SystemLanguage.SerboCroatian,
        ["sr"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese, ["hi"] = SystemLanguage.Hindi,
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Reads a POSIX locale name ("de_DE.UTF-8", "zh_TW", "pt-BR", "C") as a language. Chinese is
    /// told apart by region or script: Taiwan, Hong Kong, Macau and "Hant" are traditional.
    /// </summary>
    public static SystemLanguage FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return SystemLanguage.Unknown;
        var name = locale.Trim();
        // Cutting comes before the "C" test so that "C.UTF-8" becomes "C" and counts as English;
        // "sr_RS@latin" becomes "sr_RS".
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        if (name is "C" or "POSIX") return SystemLanguage.English;
        var parts = name.Split('_', '-');
        var lang = parts[0];
        if (lang.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            // Checks each part after the language, since a script may come before the region:
            // "zh-Hant-HK" already matches at "Hant", upper-cased first.
            for (int i = 1; i < parts.Length; i++)
                if (parts[i].ToUpperInvariant() is "TW" or "HK" or "MO" or "HANT") return SystemLanguage.ChineseTraditional;
            return SystemLanguage.ChineseSimplified;
        }
        // A failed lookup leaves l at Afrikaans, so the result must be tested. "pt-BR" is found as
        // "pt".
        return ByIsoCode.TryGetValue(lang, out var l) ? l : SystemLanguage.Unknown;
    }
}
