namespace Hollowmere.Audio;

/// <summary>Stand-in for the music state switcher.</summary>
public sealed class MusicSwitcher
{
}
