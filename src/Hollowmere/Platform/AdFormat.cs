/*
 * Selects a full-screen ad's ready set, duration and events.
 */
namespace Hollowmere.Platform;

/// <summary>
/// LocalAdMediation branches treat any non-Interstitial value as rewarded.
/// </summary>
public enum AdFormat { Interstitial, Rewarded, Banner }
