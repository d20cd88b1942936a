using Hollowmere.Persistence;

namespace Hollowmere.Quality;

/// <summary>Stand-in for the haptics: it only re-reads the setting.</summary>
public static class HapticFeedback
{
    public static bool Enabled { get; private set; } = true;

    public static void RefreshHapticSettings() => Enabled = SaveController.Settings.hapticsOn;
}
