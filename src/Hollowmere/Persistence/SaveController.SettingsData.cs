using Hollowmere.Quality;

namespace Hollowmere.Persistence;

public static partial class SaveController
{
    /// <summary>Audio and haptic settings, stored as "SETTINGS_DATA".</summary>
    public sealed class SettingsData
    {
        public bool musicOn = true;
        public bool soundsOn = true;
        public bool hapticsOn = true;

        /// <summary>Sets the haptics flag and tells the haptics at once; storing is the caller's business.</summary>
        public void ToggleHaptic(bool on)
        {
            hapticsOn = on;
            HapticFeedback.RefreshHapticSettings();
        }
    }
}
