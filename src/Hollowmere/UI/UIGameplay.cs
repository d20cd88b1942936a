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
    public void SetOnSettingsCloseCallback(Action callback)
    {
        var panel = SettingsPanel;
        if (panel != null) panel.onSettingsClosed = callback;
        else _onSettingsClosed = callback;
    }

    private UISettingsPanel? SettingsPanel => settingsPanel != null ? settingsPanel.GetComponent<UISettingsPanel>() : null;

    /// <summary>Stand-in for the drop button: whether it shows, for what, and what pressing it does.</summary>
    public bool DropButtonShown { get; private set; }
    public LootElement.Type DropButtonType { get; private set; }
    private Action? _onDrop;

    /// <summary>Shows the drop button for a carried thing; showing it again only replaces the type and the callback.</summary>
    public void ShowDropButton(LootElement.Type type, Action callback)
    {
        DropButtonType = type;
        _onDrop = callback;
        DropButtonShown = true;
    }

    public void HideDropButton()
    {
        DropButtonShown = false;
        _onDrop = null;
    }

    /// <summary>What a tap on the visible drop button does.</summary>
    public void PressDropButton()
    {
        if (DropButtonShown) _onDrop?.Invoke();
    }

    public void OpenSettings() => settingsPanel?.SetActive(true);

    public void CloseSettings()
    {
        var panel = SettingsPanel;
        if (panel != null)
        {
            panel.OnBack();
            return;
        }
        settingsPanel?.SetActive(false);
        var callback = _onSettingsClosed;
        _onSettingsClosed = null;
        callback?.Invoke();
    }
}
