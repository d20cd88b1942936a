/*
 * Filters exceptions passed on by TarnwickComponent and sends them through Tarnwick.SendEvent as
 * JSON, using one shared timestamp as the rate limit.
 */
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Publisher;

/// <summary>Reports uncaught exceptions as analytics events, at most one per five seconds.</summary>
public static class TarnwickDebug
{
    public const float MIN_SECONDS_BETWEEN_REPORTS = 5f;

    /// <summary>Unscaled seconds of the last report.</summary>
    public static float _lastEventTimestamp;

    public static void LogCallback(string condition, string stackTrace, TarnwickLogType type)
    {
        if (type != TarnwickLogType.Exception) return;
        var component = Tarnwick.instance;
        if (component == null || component.IsDestroyed) return;
        float now = (float)component.WorldTime.UnscaledTime;
        // A gap of exactly five seconds is still refused: after a report at 10, one at 15 is
        // dropped and one at 15.1 is sent.
        if (now - _lastEventTimestamp <= MIN_SECONDS_BETWEEN_REPORTS) return;
        // Stamped before sending, so a failed report also uses up the interval.
        _lastEventTimestamp = now;
        try
        {
            var record = new TarnwickExceptionRecord
            {
                scene = World.HasCurrent ? World.Current.Scenes.ActiveScene.Name : "",
                exception = condition ?? "",
                stackTrace = stackTrace ?? "",
            };
            Tarnwick.SendEvent(PublisherSettings.Current.exception_event, TarnwickJson.Serialize(record));
        }
        catch (Exception e)
        {
            // A failure while reporting ends as a warning, so it does not escape into the
            // exception handler that called.
            Log.Warning("[Tarnwick] " + e.Message);
        }
    }

    internal static void Reset() => _lastEventTimestamp = 0f;
}
