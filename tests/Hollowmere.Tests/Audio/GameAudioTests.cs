/*
 * Checks the sound and music of the real game scene, with the game's own sound bank and composed
 * music instead of hand-built parts. Each test loads the scene, triggers a game event such as
 * entering the corruption or starting the ritual, and lets the fades run out. It then reads track
 * volumes, mixer levels or pool sizes. Music and Layer look the music system up through
 * The.Switcher on each use, so they are only valid once the scene is loaded.
 */
using Hollowmere.Audio;
using Hollowmere.Core;
using Hollowmere.Engine.Audio;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Audio;

public class GameAudioTests : GameTest
{
    private DynamicMusicSystem Music => The.Switcher!.MusicSystem!;

    /// <summary>
    /// Throws if no track or more than one has the name, so layer names must stay unique.
    /// </summary>
    private DynamicMusicSystem.Track Layer(string name) => Music.tracks.Single(t => t.name == name);

    [Fact]
    public void TheGameSceneStartsTheSoundsAndTheHealthyMusic()
    {
        LoadGame();
        var manager = AudioManager.Instance;
        Assert.NotNull(manager);
        Assert.Same(GameAudio.Bank!.Sounds, The.Sounds);
        Assert.NotNull(The.Sounds!.click);
        Assert.Equal(DynamicMusicSystem.PlayState.playing, Music.CurrentPlayState);
        Assert.Equal("Normal", Music.currentState!.name);
        Assert.Equal(GameMixer.MUSIC, Layer("Tune").sources[0]!.OutputGroup!.Name);

        Runner.Run(1f);
        Assert.True(Layer("Tune").IsPlaying);
        Assert.Equal(0f, Layer("Hollow").volume);
    }

    [Fact]
    public void TheGameMakesItsSourcesUpFrontSoOverlappingSoundsMakeNone()
    {
        LoadGame();
        var manager = AudioManager.Instance!;
        Assert.Equal(GameAudio.SOURCES_2D, manager.audioSources.Count);
        Assert.Equal(GameAudio.SOURCES_3D, manager.audioSources3D.Count);

        // As many placed and flat sounds at once as the pools hold, each a second long.
        var rate = Runner.World.Audio.SampleRate;
        // The samples are silent, because only the playing state and the pool sizes are checked.
        // One second keeps each sound alive through the single step below.
        var clip = new AudioClip("long", new float[rate], 1, rate);
        // Each sound gets an effect of its own, so the limit on concurrent sounds per effect does
        // not cut the number down.
        for (int i = 0; i < GameAudio.SOURCES_3D; i++) new SoundEffect { name = "placed" + i, clips = [clip] }.Play3D(new System.Numerics.Vector3(i, 0f, 0f));
        for (int i = 0; i < GameAudio.SOURCES_2D; i++) new SoundEffect { name = "flat" + i, clips = [clip] }.Play();
        Runner.Step();

        Assert.Equal(GameAudio.SOURCES_3D, manager.audioSources3D.Count(s => s.IsPlaying));
        Assert.Equal(GameAudio.SOURCES_2D, manager.audioSources.Count(s => s.IsPlaying));
        Assert.Equal(GameAudio.SOURCES_2D, manager.audioSources.Count);
        Assert.Equal(GameAudio.SOURCES_3D, manager.audioSources3D.Count);
    }

    [Fact]
    public void WalkingIntoTheCorruptionTurnsTheMusicHollowAndBack()
    {
        LoadGame();
        The.Sounds!.OnPlayerEnterCorruptionZone();
        // Just past the half-second delay, after which the state changes. The next 5.1 s cover the
        // five-second crossfade between the layers.
        Runner.Run(0.55f);
        Assert.Equal("Corrupt", Music.currentState!.name);
        Runner.Run(5.1f);
        Assert.Equal(1f, Layer("Hollow").volume);
        Assert.Equal(0f, Layer("Tune").volume);
        // Compared exactly, so the fade has to land on its target and not merely come close.
        Assert.True(Runner.World.Audio.GetFloat(GameMixer.CORRUPTION_ECHO_WET, out float echo) && echo == 0f);

        The.Sounds.OnPlayerExitCorruptionZone();
        Runner.Run(5.7f);
        Assert.Equal("Normal", Music.currentState!.name);
        Assert.Equal(1f, Layer("Tune").volume);
        Assert.True(Runner.World.Audio.GetFloat(GameMixer.CORRUPTION_ECHO_WET, out echo) && echo == Decibels.SILENT);
    }

    [Fact]
    public void TheRitualBringsInTheDrumsOverThePads()
    {
        LoadGame();
        The.Switcher!.MusicGoRitual();
        Runner.Run(5.1f);
        Assert.Equal(1f, Layer("Drums").volume);
        // The pads stay up under the drums while the tune goes silent, so the ritual adds to part
        // of the healthy mix and does not replace all of it.
        Assert.Equal(1f, Layer("Pads").volume);
        Assert.Equal(0f, Layer("Tune").volume);
    }

    [Fact]
    public void StoredMusicOffKeepsTheMusicBusSilent()
    {
        // Has to be stored before the scene loads, since nothing later in the test applies the
        // settings.
        Store.SetString("SETTINGS_DATA", """{"musicOn":false,"soundsOn":true}""");
        LoadGame();
        Runner.Run(1.1f);
        Assert.True(Runner.World.Audio.GetFloat(GameMixer.MUSIC_VOL, out float db));
        Assert.Equal(Decibels.SILENT, db);
        Assert.True(AudioManager.IsMusicMuted());
    }

    [Fact]
    public void ReloadingTheSceneKeepsTheOneManagerAndItsMusic()
    {
        LoadGame();
        var manager = AudioManager.Instance;
        var music = Music;
        // The reloaded scene gets half a second to start up, in which it must neither replace the
        // manager nor stop or restart its music system.
        Runner.World.Scenes.Load(GameScenes.GAME);
        Runner.Run(0.5f);
        Assert.Same(manager, AudioManager.Instance);
        Assert.Same(music, Music);
        Assert.Equal(DynamicMusicSystem.PlayState.playing, music.CurrentPlayState);
    }
}
