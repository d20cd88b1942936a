/*
 * Turns game calls into analytics events and keeps the progress and attribution state those events
 * draw on. The SendEvent and SendAdEvent overloads end in TarnwickPlatformManager.SendEvent, and
 * those without a level parameter take level and stage from tarnwickSavedSettings. The level and
 * stage methods update those saved values, and the level ones also set the _level_started flag
 * that PingRoutine watches. Attribution and conversion data are handled by routines on instance
 * that wait for initialized, so Init has to run first for either to be recorded. The forwarders at
 * the end pass calls on to the ads, server time, localization and platform classes.
 */
using System.Collections;
using System.Globalization;
using Hollowmere.Engine.Routines;

namespace Hollowmere.Publisher;

public static partial class Tarnwick
{
    // ---- generic events ---------------------------------------------------------------------

    public static void SendEvent(string eventName, string context) =>
        TarnwickPlatformManager.SendEvent(eventName, tarnwickSavedSettings.level, tarnwickSavedSettings.stage, context, "", "", "", "", 0, true);

    /// <summary>
    /// Takes level and stage from the caller instead of the saved settings, so LevelStart can
    /// report level 5 while the settings still hold 4.
    /// </summary>
    public static void SendEvent(string eventName, int level, int stage, string context) =>
        TarnwickPlatformManager.SendEvent(eventName, level, stage, context, "", "", "", "", 0, true);

    /// <summary>
    /// The fps text travels in its own argument after the context, which stays empty; PingRoutine
    /// fills the same slot with its list of samples.
    /// </summary>
    public static void SendFPSEvent(string eventName, int level, int stage, string fps) =>
        TarnwickPlatformManager.SendEvent(eventName, level, stage, "", fps, "", "", "", 0, true);

    /// <summary>
    /// For ad moments with no network details to report, such as a failed load: network and network
    /// placement go out empty and revenue as 0.
    /// </summary>
    public static void SendAdEvent(string eventName, string placement, string context, bool batchMode) =>
        TarnwickPlatformManager.SendEvent(eventName, tarnwickSavedSettings.level, tarnwickSavedSettings.stage, context, "", placement, "", "", 0, batchMode);

    public static void SendAdEvent(string eventName, string placement, string networkName, string networkPlacementID, double revenue, string context, bool batchMode) =>
        TarnwickPlatformManager.SendEvent(eventName, tarnwickSavedSettings.level, tarnwickSavedSettings.stage, context, "", placement, networkName, networkPlacementID, revenue, batchMode);

    // ---- progress -----------------------------------------------------------------------------

    public static void LevelStart(int level, string context)
    {
        SendEvent("level_start", level, 0, context);
        // The saved level is what later events without an explicit level carry, and what
        // PingRoutine reports while a level runs.
        tarnwickSavedSettings.level = level;
        SaveSettings();
        // PingRoutine compares this flag with its value at the previous tick. A change sends the
        // collected fps samples early under the old state, so after a start they go out with level
        // 0 and stage 0.
        _level_started = true;
    }

    public static void LevelComplete(int level, string context)
    {
        SendEvent("level_complete", level, 0, context);
        // The saved level stays in place, so the ping triggered by this change still reports the
        // level just finished.
        _level_started = false;
        var settings = TarnwickRemoteConfig.gameSettings;
        // With adjust_level_end at 10 and a token set, finishing level 10 is tracked and 9 or 11
        // is not. The test above 0 makes 0 mean off, even for a level numbered 0.
        if (level == settings.adjust_level_end && settings.adjust_level_end > 0 && !string.IsNullOrEmpty(settings.adjust_level_end_token))
            TarnwickAttribution.TrackEvent(settings.adjust_level_end_token, "level", level.ToString(CultureInfo.InvariantCulture));
    }

    public static void LevelFail(int level, string context)
    {
        SendEvent("level_fail", level, 0, context);
        _level_started = false;
    }

    public static void StageStart(int level, int stage, string context)
    {
        SendEvent("stage_start", level, stage, context);
        // Kept for the ad, economy and ping events, which read the stage from the settings.
        tarnwickSavedSettings.stage = stage;
        SaveSettings();
        _stage_started = true;
    }

    public static void StageComplete(int level, int stage, string context)
    {
        SendEvent("stage_complete", level, stage, context);
        _stage_started = false;
    }

    public static void StageFail(int level, int stage, string context)
    {
        SendEvent("stage_fail", level, stage, context);
        _stage_started = false;
    }

    // ---- economy ------------------------------------------------------------------------------

    public static void SoftIncome(int amount, int total, string place) => EconomyEvent("soft_income", amount, total, place);
    public static void SoftOutcome(int amount, int total, string place) => EconomyEvent("soft_outcome", amount, total, place);
    public static void HardIncome(int amount, int total, string place) => EconomyEvent("hard_income", amount, total, place);
    public static void HardOutcome(int amount, int total, string place) => EconomyEvent("hard_outcome", amount, total, place);

    /// <summary>The place is the game's own text; it is inserted as it stands.</summary>
    public static string EconomyContext(int amount, int total, string place) =>
        string.Format(CultureInfo.InvariantCulture, "{{\"amount\":{0},\"total\":{1},\"place\":\"{2}\"}}", amount, total, place);

    /// <summary>
    /// Income and outcome differ only in the event name; the amount goes out with the sign it was
    /// given. An amount of 50, a total of 200 and the place shop give
    /// {"amount":50,"total":200,"place":"shop"}.
    /// </summary>
    private static void EconomyEvent(string name, int amount, int total, string place) =>
        SendEvent(name, tarnwickSavedSettings.level, tarnwickSavedSettings.stage, EconomyContext(amount, total, place));

    // ---- attribution intake -------------------------------------------------------------------

    public static void SendAttribution(string arttributtionSource, string attributionCampaign, string attributionCreative,
        string attributionTrackerToken, string attributionExternalDeviceId, string addGroup)
    {
        // With no instance, as before Init, the call does nothing and the values are not kept for
        // later.
        instance?.StartRoutine(AttributionRoutine(arttributtionSource, attributionCampaign, attributionCreative,
            attributionTrackerToken, attributionExternalDeviceId, addGroup));
    }

    private static IEnumerator AttributionRoutine(string s, string c, string cr, string t, string e, string g)
    {
        while (!initialized) yield return null;
        // The wait stands outside the try because C# allows no yield return in a try block that
        // has a catch.
        try
        {
            // The six values are replaced together and null becomes empty, so a call that leaves
            // one out clears what an earlier call had set.
            source = s ?? "";
            campaign = c ?? "";
            creative = cr ?? "";
            tracker = t ?? "";
            externalDeviceId = e ?? "";
            sourceAppId = g ?? "";
            // The same values go into the settings file, from which Init restores the static
            // fields at the next start.
            var saved = tarnwickSavedSettings;
            saved.source = source;
            saved.campaign = campaign;
            saved.creative = creative;
            saved.tracker = tracker;
            saved.externalDeviceId = externalDeviceId;
            saved.sourceAppId = sourceAppId;
            SaveSettings();
        }
        catch (Exception) { /* attribution is best effort; nothing the player can do about it */ }
    }

    public static void SendConversionData(IReadOnlyDictionary<string, object?> conversionDataDictionary, string conversionData)
    {
        instance?.StartRoutine(ConversionRoutine(conversionDataDictionary, conversionData));
    }

    private static IEnumerator ConversionRoutine(IReadOnlyDictionary<string, object?> map, string raw)
    {
        while (!initialized) yield return null;
        try
        {
            // The raw text goes out before the map is read, so it is reported even if reading the
            // map throws.
            SendEvent("conversion_data", raw);
            // media_source wins, and af_status counts only when that key is missing: a map with
            // just af_status "Organic" gives the source "Organic". A media_source that is present
            // but null gives an empty source without trying af_status.
            if (map.TryGetValue("media_source", out var media)) source = Convert.ToString(media, CultureInfo.InvariantCulture) ?? "";
            else if (map.TryGetValue("af_status", out var status)) source = Convert.ToString(status, CultureInfo.InvariantCulture) ?? "";
            // Without this key the campaign from an earlier call or run stays.
            if (map.TryGetValue("campaign", out var camp)) campaign = Convert.ToString(camp, CultureInfo.InvariantCulture) ?? "";
            tarnwickSavedSettings.source = source;
            tarnwickSavedSettings.campaign = campaign;
            SaveSettings();
        }
        catch (Exception) { /* best effort, as above */ }
    }

    /// <summary>
    /// True while no source has been saved, false once there is one.
    /// </summary>
    public static bool CheckSource() => string.IsNullOrEmpty(tarnwickSavedSettings.source);

    // ---- forwarders ---------------------------------------------------------------------------

    public static void ShowBanner() => TarnwickAds.ShowBanner();
    public static void HideBanner() => TarnwickAds.HideBanner();
    public static bool ShowInterstitial(string placement) => TarnwickAds.ShowInterstitial(placement, null);
    public static bool ShowInterstitial(string placement, Action? onInterstitialCallback) => TarnwickAds.ShowInterstitial(placement, onInterstitialCallback);
    public static bool InterstitialAvailable(string placement) => TarnwickAds.InterstitialAvailable(placement);
    public static bool RewardedAvailable(string placement) => TarnwickAds.RewardedAvailable(placement);
    public static void ShowRewarded(string placement, Action<bool>? onRewardedCallback) => TarnwickAds.ShowRewarded(placement, onRewardedCallback);

    /// <summary>
    /// Availability is checked at the moment of the call and decides the event name; the placement
    /// doubles as the context.
    /// </summary>
    public static void RewardedButtonActive(string placement) =>
        SendAdEvent(RewardedAvailable(placement) ? "rew_pre" : "rew_nofill", placement, placement, true);

    /// <summary>
    /// Yield the request before reading Result, as OfflineTimeTracker does: until it is done Result
    /// is −1, the same as for no answer.
    /// </summary>
    public static ServerTimeRequest GetServerTime() => TarnwickServerManager.GetServerTime();

    public static string GetLocalizedText(string key, string? val1 = null, string? val2 = null, string? val3 = null, string? val4 = null, string? val5 = null) =>
        TarnwickLocalization.GetLocalizedText(key, val1, val2, val3, val4, val5);

    public static void OverrideLanguage(TarnwickLanguages language) => TarnwickLocalization.OverrideLanguage(language);

    public static void showRatePopup() => TarnwickPlatformManager.showRatePopup();

    public static void LevelEndMessaging(int level) => TarnwickPlatformManager.LevelEnd(level);
}
