using Hollowmere.Engine.Audio;

namespace Hollowmere.Audio.Design;

/// <summary>A tone, glide or noise burst placed in a clip.</summary>
public sealed class SoundLayer
{
    public Waveform wave = Waveform.Sine;
    public float from = 440f;
    public float to = -1f;      // -1 holds the start pitch
    public float at;            // seconds from the clip's start
    public float seconds = 0.1f;
    public float volume = 0.5f;
    public float attack = 0.005f;
    public float release = 0.05f;
    public int seed = 1;
}
