using Hollowmere.Persistence;

namespace Hollowmere.Quality;

/// <summary>Stand-in for the haptics: it only re-reads the setting.</summary>
public static class HapticFeedback
{
    public static bool Enabled { get; private set; } = true;

    public static void RefreshHapticSettings() => Enabled = SaveController.Settings.hapticsOn;

    /// <summary>Stand-in for one vibration: it counts the pulses asked for while haptics are on.</summary>
    public static void Emit(int strength)
    {
        if (!Enabled) return;
        EmitCount++;
        LastStrength = strength;
    }

    public static int EmitCount { get; private set; }
    public static int LastStrength { get; private set; }

    internal static void ResetStandIn()
    {
        Enabled = true;
        EmitCount = 0;
        LastStrength = 0;
    }
}
