namespace Hollowmere.Audio;

/// <summary>Stand-in for the sound-effects data asset.</summary>
public sealed class Sounds
{
}
