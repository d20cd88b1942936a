using Hollowmere.Engine.Core;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Persistence;
using Hollowmere.Publisher;

namespace Hollowmere.Quality;

/// <summary>
/// The graphics quality choice (0 low, 1 high) and the frame-rate setting. Until something is
/// stored the device decides; the frame-rate sampler or the player then store a choice, which
/// wins from then on.
/// </summary>
public static class GameQuality
{
    public const string QUALITY_KEY = "QUALITY_SETTINGS";
    public const string FRAMERATE_KEY = "FRAMERATE_SETTINGS";
    public const int DEFAULT_FRAMERATE_INDEX = 1;

    /// <summary>Graphics devices too weak for high quality, by their exact names.</summary>
    public static readonly IReadOnlyList<string> BAD_GPUS = ["Adreno (TM) 308"];

    /// <summary>Raised with the new index whenever a choice is stored.</summary>
    public static event Action<int> OnQualityIndexChanged = static _ => { };

    public static int CachedQualityIndex { get; private set; } = -1;
    public static int CachedFramerateIndex { get; private set; } = -1;

    /// <summary>Applies the chosen quality as the program's level when it differs from the one in force.</summary>
    public static void SetupQualitySettings()
    {
        int index = GetUserQualitySettingsIndex();
        if (QualityLevels.Current != index) QualityLevels.Set(index);
    }

    public static int GetUserQualitySettingsIndex()
    {
        if (CachedQualityIndex < 0)
            CachedQualityIndex = HasQualityOverride() ? PersistentData.GetInt(QUALITY_KEY, 1) : GetQualitySettingsIndexForDevice();
        return CachedQualityIndex;
    }

    public static bool HasQualityOverride() => PersistentData.HasKey(QUALITY_KEY);

    /// <summary>Stores and applies a choice (the sampler's verdict, or the player's toggle).</summary>
    public static void SetSuggestedQuality(int index)
    {
        SaveQualityOverrideIndex(index);
        SetupQualitySettings();
    }

    public static void SaveQualityOverrideIndex(int index)
    {
        PersistentData.SetInt(QUALITY_KEY, index);
        CachedQualityIndex = index;
        OnQualityIndexChanged(index);
    }

    public static bool IsHighQuality() => QualityLevels.Current > 0;

    /// <summary>The device's guess: high only with enough memory and a graphics device not on the weak list.</summary>
    public static int GetQualitySettingsIndexForDevice()
    {
        if (Tarnwick.remoteConfig.dynamic_quality != 1) return 1;
        var device = PlatformServices.Device;
        int candidate = device.SystemMemoryMB >= 2048 && device.GraphicsMemoryMB >= 768 ? 1 : 0;
        if (candidate == 1)
        {
            foreach (var gpu in BAD_GPUS)
                if (string.Equals(gpu, device.GraphicsDeviceName, StringComparison.Ordinal)) candidate = 0;
        }
        return Math.Min(candidate, QualityLevels.Count - 1);
    }

    // ---- frame rate (kept for the settings it may one day offer; the game runs at 60) ------------

    public static int GetUserFramerateIndex()
    {
        if (CachedFramerateIndex < 0) CachedFramerateIndex = PersistentData.GetInt(FRAMERATE_KEY, DEFAULT_FRAMERATE_INDEX);
        return CachedFramerateIndex;
    }

    public static int GetFramerateFromIndex(int index) => index switch
    {
        0 => 30,
        2 => 150,
        _ => 60,
    };

    public static void SetupFramerate()
    {
        QualityLevels.VSyncCount = 0;
        World.Current.Time.TargetFrameRate = GetFramerateFromIndex(GetUserFramerateIndex());
    }

    public static void UpdateFramerateIndex(int deltaIndex)
    {
        int index = Math.Clamp(GetUserFramerateIndex() + deltaIndex, 0, 2);
        PersistentData.SetInt(FRAMERATE_KEY, index);
        CachedFramerateIndex = index;
    }

    internal static void ResetForNewProcess()
    {
        CachedQualityIndex = -1;
        CachedFramerateIndex = -1;
        OnQualityIndexChanged = static _ => { };
    }
}
