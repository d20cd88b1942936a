using Hollowmere.Engine.Audio;

namespace Hollowmere.Audio.Design;

/// <summary>One sound effect as data: its playback rules and the layers its clips are made of.</summary>
public sealed class SoundRecipe
{
    public float volume = 1f;
    public float minDelay;
    public SoundEffect.ConcurrentLimit concurrentLimit = SoundEffect.ConcurrentLimit.None;
    public int maxConcurrentSounds;
    public SoundEffect.Mode mode = SoundEffect.Mode.Random;
    public float pitchMin = 1f;
    public float pitchMax = 1f;
    public int priority = 128;

    /// <summary>"Effects" (through the world bus, echoed in the corrupted zone) or "Interface" (always dry).</summary>
    public string group = GameMixer.EFFECTS;

    /// <summary>Distance at which a sound played at a position has faded out; 0 keeps the flat defaults.</summary>
    public float hearingDistance;

    /// <summary>How many clips to make; each is shifted by <see cref="variantSemitones"/> from the last.</summary>
    public int variants = 1;
    public float variantSemitones;

    public List<SoundLayer> layers = new();
    public string notes = "";
}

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
