/*
 * Builds SoundEffect objects from checked recipes and renders their clips by summing synthesised
 * layers. There are two ways in: Load reads the file and Build checks and renders each recipe on
 * the spot, while FromSynthesis wraps clips that AudioSynthesis rendered earlier through the
 * public Check and Render. Both end in Make, which sets up the effect, and Add, which files it by
 * name and fills the matching field of Sounds. Rendering relies on the checked ranges, so checks
 * come first.
 */
using System.Globalization;
using System.Reflection;
using Hollowmere.Data;
using Hollowmere.Engine.Audio;

namespace Hollowmere.Audio.Design;

/// <summary>
/// Turns content/sounds.json into the game's sound effects: every clip is synthesised from its
/// recipe's layers at the mixer's rate, so no sound file ships with the game. The slots of
/// <see cref="Sounds"/> are filled by name; other names stay available through <see cref="Get"/>.
/// </summary>
public sealed class SoundBank
{
    public const string FILE = "sounds.json";
    public const int SAMPLE_RATE = AudioMixer.DEFAULT_SAMPLE_RATE;
    public const float MAX_SECONDS = 4f;

    /// <summary>
    /// Ordinal keys make effect names case-sensitive, like the field lookup in Add.
    /// </summary>
    private readonly Dictionary<string, SoundEffect> _effects = new(StringComparer.Ordinal);

    private SoundBank(Sounds sounds) => Sounds = sounds;

    public Sounds Sounds { get; }
    public IReadOnlyDictionary<string, SoundEffect> Effects => _effects;

    /// <summary>An effect by name; none when the bank has no such effect.</summary>
    public SoundEffect? Get(string name) => _effects.GetValueOrDefault(name);

    public static SoundBank Load(string contentRoot, AudioMixer mixer)
    {
        var data = ContentLoader.Read<SoundBankData>(contentRoot, FILE);
        return Build(data, mixer, ContentLoader.Relative(FILE));
    }

    /// <summary>A bank over clips made beforehand (<see cref="AudioSynthesis"/>): only the effects are set up here.</summary>
    public static SoundBank FromSynthesis(AudioSynthesis.Result synthesis, AudioMixer mixer)
    {
        var bank = new SoundBank(new Sounds { mixer = mixer });
        // Nothing is checked here: the synthesis checks what it reads itself, and a caller that
        // passes its own data must have checked it. Data and Effects come from the same run, so
        // each recipe name has its clips.
        foreach (var (name, recipe) in synthesis.Data.effects)
            bank.Add(name, Make(name, recipe, GameMixer.Group(mixer, recipe.group), synthesis.Effects[name]));
        return bank;
    }

    /// <summary>Checks and synthesises a bank; a wrong recipe throws a <see cref="ContentException"/> naming <paramref name="file"/>.</summary>
    public static SoundBank Build(SoundBankData data, AudioMixer mixer, string file = "content/" + FILE)
    {
        var bank = new SoundBank(new Sounds { mixer = mixer });
        foreach (var (name, recipe) in data.effects)
        {
            string path = "$.effects." + name;
            // Must come before Make, which renders with these values. This covers the recipe's own
            // ranges only; whether every slot of Sounds has a sound is tested by the public Check.
            Check(recipe, file, path);
            bank.Add(name, Make(name, recipe, GameMixer.Group(mixer, recipe.group), null));
        }
        return bank;
    }

    private void Add(string name, SoundEffect effect)
    {
        _effects.Add(name, effect);
        // The content name must equal the field name exactly. Renaming a field of Sounds therefore
        // cuts it off from its recipe, and the public Check then reports the new name as missing.
        // A name without a field stays in the dictionary only.
        var slot = typeof(Sounds).GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (slot != null && slot.FieldType == typeof(SoundEffect)) slot.SetValue(Sounds, effect);
    }

    /// <summary>
    /// With clips in made the recipe's layers are not rendered again; with null each variant is
    /// rendered here.
    /// </summary>
    private static SoundEffect Make(string name, SoundRecipe r, AudioMixerGroup group, AudioClip[]? made)
    {
        var effect = new SoundEffect
        {
            name = name,
            volume = r.volume,
            minDelay = r.minDelay,
            concurrentLimit = r.concurrentLimit,
            maxConcurrentSounds = r.maxConcurrentSounds,
            mode = r.mode,
            pitchRange = r.pitchMin != r.pitchMax,
            pitch = r.pitchMin,
            pitchSlider = new(r.pitchMin, r.pitchMax),
            priority = r.priority,
            mixerAttach = group,
            importantNotes = r.notes,
        };
        // A distance of 0 leaves the effect's 3D settings as they were constructed.
        if (r.hearingDistance > 0f)
            effect.soundSettings3D = new SoundSettings3D { rolloffMode = AudioRolloffMode.Custom, useCustomVolumeCurves = true, maxDistance = r.hearingDistance, spread = 60 };
        if (made != null)
        {
            effect.clips.AddRange(made);
            return effect;
        }
        for (int v = 0; v < r.variants; v++)
        {
            // Variant v is raised by v times variantSemitones: with 2 semitones, variants 0, 1 and
            // 2 get factors 1, 1.122 and 1.26. AudioSynthesis repeats this formula and the clip
            // naming, so change both together or the two ways in will sound different.
            float shift = MathF.Pow(2f, v * r.variantSemitones / 12f);
            effect.clips.Add(Render(r.variants == 1 ? name : name + "_" + v, r.layers, shift));
        }
        return effect;
    }

    /// <summary>Sums the layers into one mono clip; a shift multiplies every pitch.</summary>
    public static AudioClip Render(string name, List<SoundLayer> layers, float shift = 1f)
    {
        float end = 0f;
        foreach (var l in layers) end = MathF.Max(end, l.at + l.seconds);
        // The length runs to the end of the latest layer. Taking off 0.01 keeps float error from
        // adding a sample: 4800.004 still gives 4800. The minimum of 1 gives an empty layer list
        // one silent sample.
        var mix = new float[Math.Max(1, (int)MathF.Ceiling(end * SAMPLE_RATE - 0.01f))];
        foreach (var l in layers)
        {
            // A negative end pitch means no sweep: from 440, to -1 and shift 2 hold 880
            // throughout.
            var part = Synth.Sweep(name, l.from * shift, (l.to < 0f ? l.from : l.to) * shift, l.seconds, l.wave, l.volume,
                l.attack, l.release, SAMPLE_RATE, l.seed);
            int offset = (int)MathF.Round(l.at * SAMPLE_RATE);
            var samples = part.Samples;
            // Offset and mix length are rounded separately, so a part may overhang the mix by a
            // sample; the excess is dropped.
            int n = Math.Min(samples.Length, mix.Length - offset);
            for (int i = 0; i < n; i++) mix[offset + i] += samples[i];
        }
        // Overlapping layers can add up beyond full scale: two samples of 0.8 make 1.6, cut to 1.
        for (int i = 0; i < mix.Length; i++) mix[i] = Math.Clamp(mix[i], -1f, 1f);
        return new AudioClip(name, mix, 1, SAMPLE_RATE);
    }

    /// <summary>
    /// Checks every recipe and that every slot of <see cref="Sounds"/> is filled: gameplay plays
    /// the slots without looking, so a missing one would be a silent button or hit.
    /// </summary>
    public static void Check(SoundBankData data, string file)
    {
        foreach (var (name, recipe) in data.effects)
        {
            if (recipe == null) throw new ContentException(file, "$.effects." + name, "a sound is null");
            Check(recipe, file, "$.effects." + name);
        }
        // Reflection makes the slot list follow the class: a new public SoundEffect field in
        // Sounds needs an entry in the content at once.
        foreach (var slot in typeof(Sounds).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (slot.FieldType == typeof(SoundEffect) && !data.effects.ContainsKey(slot.Name))
                throw new ContentException(file, "$.effects." + slot.Name, "the game plays this sound; it is missing");
        }
    }

    /// <summary>
    /// Throws at the first bad value, with its path in the file, so later lines may rely on earlier
    /// ones.
    /// </summary>
    private static void Check(SoundRecipe r, string file, string path)
    {
        Range(r.volume, 0f, 1f, file, path + ".volume");
        Range(r.minDelay, 0f, 10f, file, path + ".minDelay");
        Range(r.pitchMin, SoundEffect.MIN_PITCH, SoundEffect.MAX_PITCH, file, path + ".pitchMin");
        // The lower bound is pitchMin, checked just above, so the range cannot be reversed; equal
        // values mean a fixed pitch.
        Range(r.pitchMax, r.pitchMin, SoundEffect.MAX_PITCH, file, path + ".pitchMax");
        // 0 means no cap, as AudioManager.IsBelowConcurrentLimit reads it.
        Range(r.maxConcurrentSounds, 0, 64, file, path + ".maxConcurrentSounds");
        Range(r.priority, 0, 256, file, path + ".priority");
        Range(r.variants, 1, 8, file, path + ".variants");
        Range(r.variantSemitones, -12f, 12f, file, path + ".variantSemitones");
        Range(r.hearingDistance, 0f, 1000f, file, path + ".hearingDistance");
        if (r.group != GameMixer.EFFECTS && r.group != GameMixer.INTERFACE)
            throw new ContentException(file, path + ".group", $"unknown mixer group '{r.group}' (expected {GameMixer.EFFECTS} or {GameMixer.INTERFACE})");
        if (r.layers.Count == 0) throw new ContentException(file, path + ".layers", "a sound needs at least one layer");
        for (int i = 0; i < r.layers.Count; i++)
        {
            var l = r.layers[i];
            string at = path + ".layers[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            // Noise layers skip the pitch limits. For other waves a negative end pitch passes as
            // "no sweep", while 0 to just under 20 is refused.
            if (l.wave != Waveform.Noise) Range(l.from, 20f, 20000f, file, at + ".from");
            if (l.wave != Waveform.Noise && l.to >= 0f) Range(l.to, 20f, 20000f, file, at + ".to");
            Range(l.at, 0f, MAX_SECONDS, file, at + ".at");
            // The limit applies to the layer's end, not its length: starting at 3 leaves at most 1
            // second. This bounds the buffer Render allocates.
            Range(l.seconds, 0.005f, MAX_SECONDS - l.at, file, at + ".seconds");
            Range(l.volume, 0f, 1f, file, at + ".volume");
            // Attack and release are each held to the layer's length, but their sum is not
            // limited.
            Range(l.attack, 0f, l.seconds, file, at + ".attack");
            Range(l.release, 0f, l.seconds, file, at + ".release");
        }
    }

    private static void Range(float value, float min, float max, string file, string path)
    {
        // Both bounds are inclusive, and NaN or infinity is refused.
        if (float.IsFinite(value) && value >= min && value <= max) return;
        throw new ContentException(file, path, string.Create(CultureInfo.InvariantCulture, $"{value} is outside {min} to {max}"));
    }

    private static void Range(int value, int min, int max, string file, string path)
    {
        if (value >= min && value <= max) return;
        throw new ContentException(file, path, string.Create(CultureInfo.InvariantCulture, $"{value} is outside {min} to {max}"));
    }
}
