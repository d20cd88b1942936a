using Hollowmere.Audio.Design;
using Hollowmere.Data;
using Hollowmere.Engine.Core;

namespace Hollowmere.Audio;

/// <summary>
/// Sets up the game's sound once per process: the sound bank from content/sounds.json, the
/// composed music on a switcher, and the audio manager that carries both across scenes. The
/// samples themselves come from <see cref="AudioSynthesis"/>, made off the main thread.
/// </summary>
public static class GameAudio
{
    public const string MANAGER_NAME = "AudioManager";
    public const string MUSIC_NAME = "Music";

    /// <summary>Sources made up front, well above the most a long autoplay run has sounding at once (3 flat, 13 placed).</summary>
    public const int SOURCES_2D = 8;
    public const int SOURCES_3D = 24;

    /// <summary>The bank of the running manager; none before the first game scene.</summary>
    public static SoundBank? Bank { get; private set; }

    /// <summary>Makes the manager unless one runs already; returns the running one.</summary>
    public static AudioManager Create(World world, string? contentRoot = null)
    {
        var running = AudioManager.Instance;
        if (running != null && !running.IsDestroyed) return running;

        GameMixer.Setup(world.Audio);
        // Made on a worker thread since the start (the loading screen waits for it) from the sounds
        // checked at start; a bank of another folder is read here. Waits only if not done yet.
        var synthesis = AudioSynthesis.Take(contentRoot ?? ContentLoader.LocateRoot(), contentRoot == null ? GameContent.Current?.Sounds : null);
        Bank = SoundBank.FromSynthesis(synthesis, world.Audio);

        var musicObject = new GameObject(MUSIC_NAME, world);
        var system = musicObject.AddComponent<DynamicMusicSystem>();
        MusicComposer.Compose(system, GameMixer.Group(world.Audio, GameMixer.MUSIC), synthesis.Music);
        var switcher = musicObject.AddComponent<MusicSwitcher>();
        switcher.MusicSystem = system;
        switcher.mixer = world.Audio;

        var manager = AudioManager.Create(world, Bank.Sounds, switcher, MANAGER_NAME);
        // A pool that grows in play allocates in the frame two sounds first overlap (an animal's
        // call over a chop), whenever the island's random timing brings that about.
        manager.MakeSources(SOURCES_2D, SOURCES_3D);
        musicObject.Transform.SetParent(manager.Transform, worldPositionStays: false);
        return manager;
    }

    internal static void ResetForNewProcess() => Bank = null;
}
