/*
 * Checks the audio manager's source pools, the mixer fades behind settings, corruption and UI
 * muffling, and the straight-line volume fade. The base class builds a recording mixer, a sound
 * catalogue and a manager before each test, so a test body starts with the manager already in
 * place. Tests then call into these objects, let simulated time pass with Seconds, and read the
 * result from a source or, through Param, from the mixer. Waits such as 1.1 or 10.1 seconds run
 * slightly past the moment a fade must be done, so frame rounding does not decide the outcome.
 */
using System.Numerics;
using Hollowmere.Audio;
using Hollowmere.Core;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Core;
using Hollowmere.Persistence;

namespace Hollowmere.Tests.Audio;

public class AudioManagerTests : AudioTest
{
    /// <summary>
    /// Asserts that the mixer knows the parameter before returning it, so a missing name fails with
    /// that name instead of passing as a plain 0.
    /// </summary>
    private float Param(string name)
    {
        Assert.True(Mixer.GetFloat(name, out float v), name);
        return v;
    }

    [Fact]
    public void StartingRegistersTheCatalogueAndMakesTheSourceHolder()
    {
        Assert.Same(Manager, AudioManager.Instance);
        Assert.Same(Sfx, The.Sounds);
        Assert.Equal(AudioManager.SOURCES_NAME, Manager.sourcesGO!.Name);
        Assert.Same(Manager.Transform, Manager.sourcesGO.Transform.Parent);
        Assert.True(Manager.GameObject.Scene.IsPersistent);
        Assert.Equal(0f, Param(GameMixer.MUSIC_VOL));
        Assert.Equal(Decibels.SILENT, Param(GameMixer.CORRUPTION_ECHO_WET));
        Assert.Equal(GameMixer.OPEN_CUTOFF, Param(GameMixer.UI_MUFFLE));
    }

    [Fact]
    public void ASecondManagerRemovesItself()
    {
        var second = AudioManager.Create(World, new Sounds(), null, "Second");
        // One frame runs before the check, so removal may happen during creation or at any point
        // in that frame.
        Runner.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(Manager, AudioManager.Instance);
    }

    [Fact]
    public void PoolsReuseStoppedSourcesInOrderAndGrowWhenAllAreBusy()
    {
        var e = Effect(1, 0.05f);
        // Both plays below succeed with 0 here, so 0 does not mean that no sound is allowed.
        e.maxConcurrentSounds = 0;
        var a = e.Play(1f);
        var b = e.Play(1f);
        Assert.NotSame(a, b);
        Assert.Equal(2, Manager.audioSources.Count);
        Assert.All(Manager.audioSources, s => Assert.Same(Manager.sourcesGO, s.GameObject));

        // Outlasts the 0.05 s clips, so both sources are free again and the pool must hand back
        // the first one, not a third.
        Seconds(0.1f);
        Assert.Same(a, e.Play(1f));
        Assert.Equal(2, Manager.audioSources.Count);
    }

    /// <summary>
    /// The single pooled source goes from e1 to e2, and the map entry must move with it. Otherwise
    /// e1 would still be charged for a sound it no longer plays. One playing sound already fills
    /// e2's default limit, while an effect that never played has no oldest source.
    /// </summary>
    [Fact]
    public void TheSourceMapFollowsTheLastEffectASourceWasHanded()
    {
        var e1 = Effect(1, 0.05f);
        var e2 = Effect(1, 0.05f);
        var s = e1.Play(1f)!;
        Seconds(0.1f);
        Assert.Same(s, e2.Play(1f));
        Assert.Same(e2, Manager.sourceEffectMap[s]);
        Assert.True(Manager.IsBelowConcurrentLimit(e1));
        Assert.False(Manager.IsBelowConcurrentLimit(e2));
        Assert.Same(s, Manager.GetOldestSource(e2));
        Assert.Null(Manager.GetOldestSource(Effect(1)));
    }

    [Theory]
    [InlineData(0.5f, 0f)]              // only the music source follows
    [InlineData(1f, 0f)]
    [InlineData(0f, Decibels.SILENT)]
    public void RefreshMusicStateSetsTheSourceAndFadesTheMixerOnlyAtTheEnds(float musicVolume, float expectedDb)
    {
        var music = new GameObject("Music", World).AddComponent<AudioSource>();
        Manager.music = music;
        AudioManager.musicVolume = musicVolume;
        // Only the difference in tween count is checked, so tweens already running do not matter:
        // 0.5 adds none and leaves the mixer at 0 dB, while 0 and 1 add one each.
        int before = World.Tweens.ActiveCount;
        AudioManager.RefreshMusicState();
        int tweens = World.Tweens.ActiveCount - before;
        Assert.Equal(musicVolume, music.Volume);
        Assert.Equal(musicVolume is 0f or 1f ? 1 : 0, tweens);

        Seconds(1.1f);
        Assert.Equal(expectedDb, Param(GameMixer.MUSIC_VOL), 3);
        Assert.Equal(musicVolume == 0f, AudioManager.IsMusicMuted());
    }

    [Fact]
    public void LoadedSettingsTurnTheSoundsAndMusicDown()
    {
        // The settings must be in the store before Initialize reads them. The sound volume is down
        // at once, but the music bus needs its ramp to finish.
        Store.SetString("SETTINGS_DATA", """{"musicOn":false,"soundsOn":false}""");
        SaveController.Initialize();
        Assert.Equal(0f, AudioManager.GetSoundVolume());
        Assert.Equal(0f, Effect(1).Play(1f)!.Volume);
        Seconds(1.1f);
        Assert.Equal(Decibels.SILENT, Param(GameMixer.MUSIC_VOL));
    }

    [Fact]
    public void EnteringTheCorruptionWaitsHalfASecondThenFadesTheEchoAndReverbIn()
    {
        Sfx.enterExit = Effect(1, 0.1f);
        Sfx.OnPlayerEnterCorruptionZone();
        // No frame has run yet, so the cue's clip is picked within the call itself and does not
        // wait for the half-second delay.
        Assert.True(Sfx.enterExit.lastIndex == 0);

        Seconds(0.5f);
        Assert.Equal(Decibels.SILENT, Param(GameMixer.CORRUPTION_ECHO_WET));
        Seconds(0.5f);
        Assert.Equal(-40f, Param(GameMixer.CORRUPTION_ECHO_WET), 0);
        Seconds(2f);
        Assert.Equal(0f, Param(GameMixer.CORRUPTION_ECHO_WET), 3);
        Assert.Equal(-5f, Param(GameMixer.CORRUPTION_REVERB_WET), 3);
    }

    /// <summary>
    /// Leaves 0.2 s into the 0.5 s delay, then waits 3 s, as long as a full entry takes in the test
    /// above, so a surviving entry would be heard.
    /// </summary>
    [Fact]
    public void LeavingWithinHalfASecondCancelsTheEntry()
    {
        Sfx.OnPlayerEnterCorruptionZone();
        Seconds(0.2f);
        Sfx.OnPlayerExitCorruptionZone();
        Seconds(3f);
        Assert.Equal(Decibels.SILENT, Param(GameMixer.CORRUPTION_ECHO_WET));
        Assert.Equal(Decibels.SILENT, Param(GameMixer.CORRUPTION_REVERB_WET));
    }

    /// <summary>
    /// With game time stopped, the half-second delay can only run out if it counts unscaled time.
    /// </summary>
    [Fact]
    public void TheCorruptionDelayIgnoresTheTimeScale()
    {
        World.Time.TimeScale = 0f;
        Sfx.OnPlayerEnterCorruptionZone();
        Seconds(0.55f);
        Assert.Equal(Decibels.SILENT, Param(GameMixer.CORRUPTION_REVERB_WET)); // the fades run in game time
        World.Time.TimeScale = 1f;
        Seconds(2.1f); // less than the delay and the fade together: the delay already ran
        Assert.Equal(-5f, Param(GameMixer.CORRUPTION_REVERB_WET), 3);
    }

    [Fact]
    public void MuffleAndUnMuffleReplaceEachOther()
    {
        Sfx.MuffleForUi();
        Seconds(1f);
        float halfway = Param(GameMixer.UI_MUFFLE);
        Assert.InRange(halfway, 11000f, 11700f);

        Sfx.UnMuffleForUi();
        Seconds(0.3f);
        Assert.Equal(GameMixer.OPEN_CUTOFF, Param(GameMixer.UI_MUFFLE));
        // The first muffle still had about a second to go when it was replaced. Had it survived,
        // it would pull the cutoff down again during this wait.
        Seconds(2f);
        Assert.Equal(GameMixer.OPEN_CUTOFF, Param(GameMixer.UI_MUFFLE));

        Sfx.MuffleForUi();
        Seconds(2.1f);
        Assert.Equal(700f, Param(GameMixer.UI_MUFFLE));
    }

    [Theory]
    [InlineData(nameof(Sounds.AdjustMusicVolumeDown), 10.1f, -10f)]
    [InlineData(nameof(Sounds.MusicOff), 1.1f, Decibels.SILENT)]
    public void MusicRampsReachTheirLevel(string operation, float seconds, float expected)
    {
        // Attribute arguments must be constants, so the operation arrives as a name and is called
        // by reflection. It has to stay public and without parameters.
        typeof(Sounds).GetMethod(operation)!.Invoke(Sfx, null);
        Seconds(seconds);
        Assert.Equal(expected, Param(GameMixer.MUSIC_VOL), 3);
        Sfx.AdjustMusicVolumeUp();
        Seconds(10.1f);
        Assert.Equal(0f, Param(GameMixer.MUSIC_VOL), 3);
    }

    [Fact]
    public void FadeAudioSourceMovesTheVolumeInAStraightLine()
    {
        var s = new GameObject("Ambient", World).AddComponent<AudioSource>();
        s.Volume = 0.2f;
        // A zero duration starts nothing: the result is null and the volume stays at 0.2 instead
        // of jumping to the target.
        Assert.Null(FadeAudioSource.StartFade(s, 0f, 1f));
        Assert.Equal(0.2f, s.Volume);

        FadeAudioSource.StartFade(s, 1f, 0.8f);
        Seconds(0.5f);
        // Halfway through the one-second fade: 0.2 + (0.8 - 0.2) * 0.5 = 0.5.
        Assert.Equal(0.5f, s.Volume, 2);
        Seconds(0.6f);
        Assert.Equal(0.8f, s.Volume, 5);
    }
}
