using System.Collections;
using System.Globalization;
using Hollowmere.Engine.Routines;

namespace Hollowmere.Publisher;

public static partial class Tarnwick
{
    /// <summary>Seconds away after which a return counts as a new start.</summary>
    public const int RESTART_AFTER_SECONDS = 120;

    /// <summary>A "ping" goes out at the latest after this many one-second samples.</summary>
    public const int PING_BATCH = 20;

    private static readonly WaitRealSeconds ConfigPoll = new(0.1f);
    private static readonly WaitRealSeconds PingTick = new(1f);

    private static IEnumerator StartupRoutine()
    {
        yield return AdvertisingIdRoutine();
        instance!.StartRoutine(TarnwickRemoteConfig.RemoteConfigRoutine());

        while (!TarnwickRemoteConfig.initialized) yield return ConfigPoll;
        if (!string.IsNullOrEmpty(TarnwickRemoteConfig.version)) appVersion = TarnwickRemoteConfig.version;
        TarnwickPlatformManager.Init(appToken, TarnwickConfig.gameId);
        bool testAds = TarnwickRemoteConfig.adsConfig.test_ads;
        if (!testAds) TarnwickAds.Init();
        // In test mode the wrapper is not started and so never finishes a consent step: waiting for
        // it would hold the game in its loading scene for ever.
        if (TarnwickRemoteConfig.gameInternalSettings.gdpr_enabled && !testAds)
            while (!TarnwickAds.gdprDone) yield return null;

        var settings = TarnwickRemoteConfig.gameSettings;
        if (!string.IsNullOrEmpty(settings.adjust_id)) TarnwickAttribution.Init();
        if (!string.IsNullOrEmpty(settings.facebook_id)) TarnwickPlatformManager.initializeFB();

        initialized = true;
        SendEvent("app_start", tarnwickVersion);
        SendEvent("fcm_token", TarnwickPlatformManager.PushToken());
        instance!.StartRoutine(PingRoutine());
    }

    private static IEnumerator AdvertisingIdRoutine()
    {
        TarnwickPlatformManager.DetermineAdvertisingInfo();
        while (TarnwickPlatformManager.CheckIdfa()) yield return null;
        deviceIDFA = TarnwickPlatformManager.Idfa();
    }

    private static IEnumerator PingRoutine()
    {
        var time = instance!.WorldTime;
        double lastTick = time.UnscaledTime;
        int secondsSinceSend = 0;
        bool prevLevelState = _level_started;
        // The samples and their text are kept from tick to tick: the ping allocates nothing in steady play.
        var samples = new int[PING_BATCH + 1];
        int sampleCount = 0;
        var text = new TarnwickEventWriter();
        framesCountFPS = 0;

        while (true)
        {
            yield return PingTick;
            if (TarnwickRemoteConfig.gameInternalSettings.offline_time_enabled)
                yield return OfflineTimeTracker(offStartTime, (float)time.UnscaledTime, offlineWaitForSeconds);

            double now = time.UnscaledTime;
            secondsSinceSend++;
            double elapsed = now - lastTick;
            int fps = elapsed > 0f ? (int)(framesCountFPS / elapsed) : 0;
            lastTick = now;
            framesCountFPS = 0;

            if (_level_started != prevLevelState || secondsSinceSend >= PING_BATCH)
            {
                int level = prevLevelState ? tarnwickSavedSettings.level : 0;
                int stage = prevLevelState ? tarnwickSavedSettings.stage : 0;
                TarnwickPlatformManager.SendEvent("ping", level, stage, "", JoinSamples(text, samples, sampleCount), "", "", "", 0, true);
                sampleCount = 0;
                secondsSinceSend = 0;
            }
            if (_level_started == prevLevelState && sampleCount < samples.Length) samples[sampleCount++] = fps;
            prevLevelState = _level_started;
        }
    }

    private static ReadOnlySpan<char> JoinSamples(TarnwickEventWriter text, int[] samples, int count)
    {
        text.Clear();
        text.Raw("[");
        for (int i = 0; i < count; i++)
        {
            if (i > 0) text.Raw(",");
            text.Int(samples[i]);
        }
        text.Raw("]");
        return text.Text;
    }

    /// <summary>
    /// Adds the time spent without a reachable server to the saved offline seconds, and reports
    /// them once a server answers again. Stretches shorter than the minimum wait are not counted.
    /// The server probe is awaited by the calling routine, never by the frame.
    /// </summary>
    public static IEnumerator OfflineTimeTracker(float startTime, float endTime, float minWait)
    {
        if (!TarnwickRemoteConfig.gameInternalSettings.offline_time_enabled) yield break;
        var probe = GetServerTime();
        yield return probe;

        if (probe.Result == -1)
        {
            if (startTime == 0f)
            {
                startTime = instance != null ? (float)instance.WorldTime.UnscaledTime : endTime;
                offStartTime = startTime;
            }
            if (startTime == endTime || endTime - startTime < minWait) yield break;
            tarnwickSavedSettings.offlineTime += endTime - startTime;
            offStartTime = endTime;
        }
        else
        {
            if (tarnwickSavedSettings.offlineTime == 0f) yield break;
            var seconds = Math.Round(tarnwickSavedSettings.offlineTime, MidpointRounding.ToEven);
            SendEvent("offline_time", seconds.ToString(CultureInfo.InvariantCulture));
            offStartTime = 0f;
            tarnwickSavedSettings.offlineTime = 0f;
        }
        SaveSettings();
    }

    // ---- focus and pause ----------------------------------------------------------------------

    internal static void OnFocusChanged(bool focused, double unixNow)
    {
        if (!focused)
        {
            timePause = (int)Math.Round(unixNow);
            return;
        }
        if (timePause > 0 && unixNow - timePause >= RESTART_AFTER_SECONDS)
        {
            TarnwickPlatformManager.Init(appToken, TarnwickConfig.gameId);
            SendEvent("app_start", "");
        }
    }
}
