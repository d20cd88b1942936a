using Hollowmere.Data;

namespace Hollowmere.Publisher;

/// <summary>
/// The remote configuration document. Every section must be present; members missing inside a
/// section keep their defaults.
/// </summary>
public sealed class TarnwickRemoteJSONConfig
{
    public RemoteGameConfig? game_config;
    public TarnwickGameSettings? game_settings;
    public TarnwickGameInternals? internals;
    public TarnwickAdsConfig? ad_config;
    public TarnwickAdsInternals? ad_internals;
    public TarnwickAdsPlacments[]? ads_placements;
    public LocalizationData[]? localization;
    public string version = "";

    /// <summary>What is missing from the document, or null when it is whole.</summary>
    public string? FindProblem()
    {
        if (game_config == null) return "the section 'game_config' is missing";
        if (game_settings == null) return "the section 'game_settings' is missing";
        if (internals == null) return "the section 'internals' is missing";
        if (ad_config == null) return "the section 'ad_config' is missing";
        if (ad_internals == null) return "the section 'ad_internals' is missing";
        if (ads_placements == null) return "the section 'ads_placements' is missing";
        if (localization == null) return "the section 'localization' is missing";
        for (int i = 0; i < ads_placements.Length; i++)
            if (ads_placements[i] == null) return $"ads_placements[{i}] is null";
        for (int i = 0; i < localization.Length; i++)
            if (localization[i] == null) return $"localization[{i}] is null";
        return null;
    }
}
