using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.UI;
using Hollowmere.Quality;

namespace Hollowmere.UI;

/// <summary>
/// The heads-up display's root and the one entry point the rest of the game uses: the Cauldron
/// widget, the drop button, the settings panel and the rate-us popup.
/// </summary>
public sealed class UIGameplay : Component
{
    public UIDropButton? uiDropButton;
    public UIRateUsPopup? rateUsPopup;
    public UICauldronProgress? cauldronProgress;
    public UIPointerManager? pointerManager;
    public GameObject? settingsPanel;
    public UiText? fpsCounter;
    public GamepadPanelFocus? panelFocus;

    public RectTransform? CanvasRectTransform { get; private set; }

    private Action? _onSettingsClosed;

    protected override void Awake()
    {
        The.UIGameplay = this;
        CanvasRectTransform = GetComponent<RectTransform>();
    }

    protected override void Start()
    {
        // Until a quality choice is stored, the first minutes of play measure the frame rate.
        if (!GameQuality.HasQualityOverride() && GetComponent<FPSTracker>() == null)
            GameObject.AddComponent<FPSTracker>().Setup(fpsCounter);
        fpsCounter?.GameObject.SetActive(false);
    }

    /// <summary>The gamepad's A presses the world button in reach: the drop button first, else the nearest shown one.</summary>
    protected override void Update()
    {
        if (!GamepadInput.Pressed(GamepadButton.A) || IsSettingsOpen() || (panelFocus != null && panelFocus.HasOpenPanel)) return;
        if (DropButtonShown)
        {
            PressDropButton();
            return;
        }
        var character = The.Player?.character;
        if (character != null) WorldButtons.Nearest(character.Transform.Position)?.Click();
    }

    public void UpdateCauldronProgress() => cauldronProgress?.UpdateCauldronProgress(false);

    public void ResetRequirementHeader(bool update) => cauldronProgress?.requirementsHeader?.ResetRequirements(update);

    public bool IsSettingsOpen() => settingsPanel != null && settingsPanel.ActiveSelf;

    /// <summary>Called once, the next time the settings panel closes.</summary>
    public void SetOnSettingsCloseCallback(Action callback)
    {
        var panel = SettingsPanel;
        if (panel != null) panel.onSettingsClosed = callback;
        else _onSettingsClosed = callback;
    }

    private UISettingsPanel? SettingsPanel => settingsPanel != null ? settingsPanel.GetComponent<UISettingsPanel>() : null;

    public bool DropButtonShown => uiDropButton != null && uiDropButton.IsShown;
    public LootElement.Type DropButtonType => uiDropButton != null ? uiDropButton.Type : LootElement.Type.Unset;

    /// <summary>Shows the drop button for a carried thing; showing it again only replaces the icon and the callback.</summary>
    public void ShowDropButton(LootElement.Type type, Action callback)
    {
        if (uiDropButton == null) return;
        uiDropButton.Init(type, callback);
        uiDropButton.Show(1f);
    }

    public void HideDropButton() => uiDropButton?.Hide();

    /// <summary>A tap on the drop button, from code.</summary>
    public void PressDropButton()
    {
        if (DropButtonShown) uiDropButton!.btn?.Click();
    }

    public void OpenSettings()
    {
        if (settingsPanel == null) return;
        settingsPanel.Transform.SetAsLastSibling(); // over the pointers, which are made after it
        settingsPanel.SetActive(true);
    }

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
