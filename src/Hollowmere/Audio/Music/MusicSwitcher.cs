using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Core;

namespace Hollowmere.Audio;

/// <summary>The game's front to the music: start, stop, and the normal and corrupted moods.</summary>
public sealed class MusicSwitcher : Component
{
    public const string NORMAL = "Normal";
    public const string CORRUPT = "Corrupt";
    public const string RITUAL = "Ritual";

    public DynamicMusicSystem? MusicSystem;
    public AudioMixer? mixer;

    public void StartPlayback() => MusicSystem?.StartPlaybackAllTracks();

    public void StopAndFadeOut() => MusicSystem?.StopPlaybackAllTracksImmediate();

    public void MusicGoCorrupt() => MusicSystem?.GoToState(CORRUPT);

    public void MusicGoNormal() => MusicSystem?.GoToState(NORMAL);

    /// <summary>Drums and humming over the pads, for the cauldron's level-up ritual.</summary>
    public void MusicGoRitual() => MusicSystem?.GoToState(RITUAL);
}
