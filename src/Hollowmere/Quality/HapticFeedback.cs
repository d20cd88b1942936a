using Hollowmere.Engine.Platform;
using Hollowmere.Persistence;

namespace Hollowmere.Quality;

/// <summary>
/// Short vibrations that honour the haptics setting. The haptic kinds keep the phone platform's
/// constant values; on the desktop the machine's haptics (a gamepad's rumble, where there is one)
/// play them, a light tap for "KEYBOARD_TAP" and a firmer one for "VIRTUAL_KEY".
/// </summary>
public static class HapticFeedback
{
    // The platform's haptic constants, read once on first use like the phone build does.
    private const int KEYBOARD_TAP = 3;
    private const int VIRTUAL_KEY = 1;
    private const int FLAG_IGNORE_GLOBAL_SETTING = 2;

    public static bool hapticEnabled;
    public static bool hapticSettingsInitialized;
    public static int hapticKeyboardTapKey;
    public static int hapticVirtualKey;
    public static int ignoreGlobalSettingsFlag;
    public static IHaptics? mainView;
    public static bool initialized;

    /// <summary>One vibration: strength 1 or 2 is a firm key press, anything else a light tap.</summary>
    public static void Emit(int strength)
    {
        if (!hapticSettingsInitialized) RefreshHapticSettings();
        if (!hapticEnabled) return;
        InitAndroid();
        int kind = strength is 1 or 2 ? hapticVirtualKey : hapticKeyboardTapKey;
        PerformHapticFeedback(kind, ignoreGlobalSettingsFlag);
    }

    public static void RefreshHapticSettings()
    {
        hapticEnabled = SaveController.Settings.hapticsOn;
        hapticSettingsInitialized = true;
    }

    public static void InitAndroid()
    {
        if (initialized) return;
        hapticKeyboardTapKey = KEYBOARD_TAP;
        hapticVirtualKey = VIRTUAL_KEY;
        ignoreGlobalSettingsFlag = FLAG_IGNORE_GLOBAL_SETTING;
        mainView = PlatformServices.Haptics;
        initialized = true;
    }

    // The flag makes the pulse play even when the machine's own touch feedback is off.
    private static void PerformHapticFeedback(int kind, int flags)
    {
        if (mainView == null) return;
        if (kind == hapticVirtualKey) mainView.Pulse(0.6f, 0.05f);
        else mainView.Pulse(0.3f, 0.03f);
    }

    internal static void ResetForNewProcess()
    {
        hapticEnabled = hapticSettingsInitialized = initialized = false;
        hapticKeyboardTapKey = hapticVirtualKey = ignoreGlobalSettingsFlag = 0;
        mainView = null;
    }
}
