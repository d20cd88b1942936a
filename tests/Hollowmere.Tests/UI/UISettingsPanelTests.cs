/*
 * Tests the settings panel together with the services its switches control. The constructor loads
 * the game, opens the settings through the gameplay UI and steps a frame, so each test begins with
 * the panel open. Switch changes are checked in the audio, haptics and quality classes and in
 * SaveController.Settings, while closing goes through OnBack and is checked on the gameplay UI.
 */
using Hollowmere.Audio;
using Hollowmere.Core;
using Hollowmere.Persistence;
using Hollowmere.Publisher;
using Hollowmere.Quality;
using Hollowmere.Tests.Support;
using Hollowmere.UI;

namespace Hollowmere.Tests.UI;

public class UISettingsPanelTests : GameTest
{
    private readonly UISettingsPanel _panel;

    public UISettingsPanelTests()
    {
        LoadGame();
        The.UIGameplay!.OpenSettings();
        Runner.Step();
        _panel = The.UIGameplay.settingsPanel!.GetComponent<UISettingsPanel>()!;
    }

    [Fact]
    public void OpeningShowsTheStoredSettingsAndTheBuildVersion()
    {
        // Music, sound and haptics must start on. Quality is compared with GameQuality because its
        // starting value is not fixed here.
        Assert.True(_panel.musicToggle!.IsOn && _panel.soundToggle!.IsOn && _panel.hapticsToggle!.IsOn);
        Assert.Equal(GameQuality.IsHighQuality(), _panel.qualityToggle!.IsOn);
        Assert.Equal("BUILD VERSION " + Tarnwick.appVersion, _panel.buildVersionLabel!.Text);
        Assert.Same(_panel.toggleActiveSprite, _panel.musicToggle.TargetImage!.Sprite);
    }

    [Fact]
    public void EachSwitchAppliesAtOnceAndStaysInMemoryUntilTheNextSave()
    {
        // Taken before the first switch is touched; the empty default makes the later comparison
        // work even when no settings have been stored yet.
        string stored = Store.GetString(SaveController.SETTINGS_DATA, "");
        _panel.musicToggle!.IsOn = false;
        _panel.soundToggle!.IsOn = false;
        _panel.hapticsToggle!.IsOn = false;
        _panel.qualityToggle!.IsOn = false;

        Assert.False(SaveController.Settings.musicOn);
        Assert.Equal(0f, AudioManager.musicVolume);
        Assert.Equal(0f, AudioManager.soundVolume);
        Assert.False(HapticFeedback.hapticEnabled);
        Assert.False(GameQuality.IsHighQuality());
        // The default of -1 tells a missing key apart from a stored 0.
        Assert.Equal(0, Store.GetInt(GameQuality.QUALITY_KEY, -1)); // the quality choice is stored at once
        Assert.Same(_panel.toggleInactiveSprite, _panel.musicToggle.TargetImage!.Sprite);
        Assert.Equal(stored, Store.GetString(SaveController.SETTINGS_DATA, "")); // the panel does not save

        _panel.musicToggle.IsOn = true;
        Assert.Equal(1f, AudioManager.musicVolume);
    }

    [Fact]
    public void ClosingTwiceRunsTheCloseCallbackOnce()
    {
        int closed = 0;
        The.UIGameplay!.SetOnSettingsCloseCallback(() => closed++);
        _panel.OnBack();
        Assert.False(The.UIGameplay.IsSettingsOpen());
        // The second opening sets no callback, so the count stays at 1 only if the first close
        // also dropped the callback it ran.
        The.UIGameplay.OpenSettings();
        _panel.OnBack();
        Assert.Equal(1, closed);
    }
}
