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
