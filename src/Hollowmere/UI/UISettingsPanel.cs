/*
 * Ties the four setting toggles to the settings record and to the systems they control. Awake
 * subscribes the handlers, and Start then paints the stored values onto the toggles without
 * raising those handlers. After that, each player change goes through its own handler, which
 * applies the value and swaps the toggle's picture. Music, sound and haptics are written to the
 * record here, while quality is read from and handed to GameQuality.
 */
using Hollowmere.Audio;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.UI;
using Hollowmere.Persistence;
using Hollowmere.Publisher;
using Hollowmere.Quality;

namespace Hollowmere.UI;

/// <summary>
/// The settings panel: music, sounds, haptics and high quality, each applied at once and kept in
/// the settings record (written with the game's next save), a build-version label and a back
/// button whose close callback runs once.
/// </summary>
public sealed class UISettingsPanel : Component
{
    public Action? onSettingsClosed;
    public UiToggle? musicToggle, soundToggle, hapticsToggle, qualityToggle;
    public UiSprite? toggleActiveSprite, toggleInactiveSprite;
    public UiText? buildVersionLabel;
    public UiButton? backButton;
    public bool _initialized;

    protected override void Awake()
    {
        if (musicToggle != null) musicToggle.ValueChanged += OnMusicToggle;
        if (soundToggle != null) soundToggle.ValueChanged += OnSoundToggle;
        if (hapticsToggle != null) hapticsToggle.ValueChanged += OnHapticsToggle;
        if (qualityToggle != null) qualityToggle.ValueChanged += OnHighQuality;
        if (backButton != null) backButton.Clicked += OnBack;
    }

    protected override void Start()
    {
        var settings = SaveController.Settings;
        Show(musicToggle, settings.musicOn);
        Show(soundToggle, settings.soundsOn);
        Show(hapticsToggle, settings.hapticsOn);
        Show(qualityToggle, GameQuality.IsHighQuality());
        if (buildVersionLabel != null) buildVersionLabel.Text = "BUILD VERSION " + Tarnwick.appVersion;
    }

    public void OnMusicToggle(bool value)
    {
        SaveController.Settings.musicOn = value;
        // Set before RefreshMusicState below, so the refresh already sees the new volume.
        AudioManager.musicVolume = value ? 1f : 0f;
        Picture(musicToggle, value);
        AudioManager.RefreshMusicState();
        PlayToggle();
    }

    public void OnSoundToggle(bool value)
    {
        SaveController.Settings.soundsOn = value;
        AudioManager.soundVolume = value ? 1f : 0f;
        Picture(soundToggle, value);
        // Runs after the volume change for the same reason; with no cauldron there is nothing to
        // refresh.
        The.Cauldron?.AmbientSoundsRefresh();
        PlayToggle();
    }

    public void OnHapticsToggle(bool value)
    {
        SaveController.Settings.hapticsOn = value;
        HapticFeedback.RefreshHapticSettings();
        Picture(hapticsToggle, value);
        PlayToggle();
    }

    public void OnHighQuality(bool value)
    {
        Picture(qualityToggle, value);
        GameQuality.SetSuggestedQuality(value ? 1 : 0);
    }

    /// <summary>
    /// The callback is taken out of the field before it runs, so a second press finds null, and a
    /// callback that assigns a new onSettingsClosed does not have it wiped. It runs while the panel
    /// is still active.
    /// </summary>
    public void OnBack()
    {
        var callback = onSettingsClosed;
        onSettingsClosed = null;
        callback?.Invoke();
        GameObject.SetActive(false);
    }

    public UiSprite? GetToggleSprite(bool active) => active ? toggleActiveSprite : toggleInactiveSprite;

    /// <summary>
    /// Setting the toggle without notifying keeps the handlers from writing the value back and
    /// playing the toggle sound at start. The picture must therefore be set here too.
    /// </summary>
    private void Show(UiToggle? toggle, bool on)
    {
        if (toggle == null) return;
        toggle.SetIsOnWithoutNotify(on);
        Picture(toggle, on);
    }

    private void Picture(UiToggle? toggle, bool on)
    {
        if (toggle?.TargetImage != null) toggle.TargetImage.Sprite = GetToggleSprite(on);
    }

    private static void PlayToggle() => The.Sounds?.toggle?.Play();
}
