using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Quality;

namespace Hollowmere.UI;

/// <summary>
/// Stand-in for the heads-up display: the rate-us popup, and a settings panel that is only an
/// object to open and close. The full HUD replaces it.
/// </summary>
public sealed class UIGameplay : Component
{
    public UIRateUsPopup? rateUsPopup;
    public GameObject? settingsPanel;

    private Action? _onSettingsClosed;

    protected override void Awake() => The.UIGameplay = this;

    protected override void Start()
    {
        // Until a quality choice is stored, the first minutes of play measure the frame rate.
        if (!GameQuality.HasQualityOverride() && GetComponent<FPSTracker>() == null)
            GameObject.AddComponent<FPSTracker>().Setup(null);
    }

    public bool IsSettingsOpen() => settingsPanel != null && settingsPanel.ActiveSelf;

    /// <summary>Called once, the next time the settings panel closes.</summary>
    public void SetOnSettingsCloseCallback(Action callback) => _onSettingsClosed = callback;

    public void OpenSettings() => settingsPanel?.SetActive(true);

    public void CloseSettings()
    {
        settingsPanel?.SetActive(false);
        var callback = _onSettingsClosed;
        _onSettingsClosed = null;
        callback?.Invoke();
    }
}
