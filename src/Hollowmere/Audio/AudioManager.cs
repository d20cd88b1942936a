namespace Hollowmere.Audio;

/// <summary>Stand-in for the audio manager: the two volumes the settings set.</summary>
public static class AudioManager
{
    public static float soundVolume = 1f;
    public static float musicVolume = 1f;

    public static int MusicRefreshCount { get; private set; }

    public static void RefreshMusicState() => MusicRefreshCount++;

    internal static void ResetStandIn()
    {
        soundVolume = musicVolume = 1f;
        MusicRefreshCount = 0;
    }
}
