/*
 * Renders mono clips in memory. Tone and Noise both call Sweep, which builds each sample from
 * Oscillator, the volume and Envelope. Sequence joins finished mono clips, leaving silence in the
 * gaps. No state is kept between calls; the random generator belongs to a single Sweep.
 */
namespace Hollowmere.Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// Makes the game's sounds from parameters: tones, pitch sweeps and noise bursts with a short
/// attack and release so they start and end without clicks. Noise is seeded, so a sound is the
/// same on every run.
/// </summary>
public static class Synth
{
    public const int DEFAULT_RATE = 44100;

    public static AudioClip Tone(string name, float hertz, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f,
        float attack = 0.005f, float release = 0.05f, int sampleRate = DEFAULT_RATE) =>
        Sweep(name, hertz, hertz, seconds, wave, volume, attack, release, sampleRate);

    /// <summary>A tone whose pitch glides exponentially from one frequency to another.</summary>
    public static AudioClip Sweep(string name, float fromHertz, float toHertz, float seconds, Waveform wave = Waveform.Sine,
        float volume = 0.5f, float attack = 0.005f, float release = 0.05f, int sampleRate = DEFAULT_RATE, int seed = 1)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds * sampleRate));
        var samples = new float[frames];
        var random = new Random(seed);
        double phase = 0;
        // An exponential glide needs both ends above 0; otherwise the ratio is 0 and the pitch
        // moves in a straight line. From 200 to 800 Hz the pitch halfway is 400 Hz, not 500.
        double ratio = fromHertz > 0 && toHertz > 0 ? Math.Log(toHertz / fromHertz) : 0;
        for (int i = 0; i < frames; i++)
        {
            double t = (double)i / frames;
            double hz = ratio == 0 ? fromHertz + (toHertz - fromHertz) * t : fromHertz * Math.Exp(ratio * t);
            float v = Oscillator(wave, phase, random);
            // Adding up the phase step by step keeps the wave continuous while the pitch changes.
            // Dropping the whole part keeps it within the single cycle that Oscillator expects.
            phase += hz / sampleRate;
            phase -= Math.Floor(phase);
            samples[i] = v * volume * Envelope(i, frames, attack * sampleRate, release * sampleRate);
        }
        return new AudioClip(name, samples, 1, sampleRate);
    }

    /// <summary>
    /// The frequencies can be 0 because the noise branch of Oscillator ignores the phase.
    /// </summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.3f, float attack = 0.002f, float release = 0.1f,
        int sampleRate = DEFAULT_RATE, int seed = 1) =>
        Sweep(name, 0f, 0f, seconds, Waveform.Noise, volume, attack, release, sampleRate, seed);

    /// <summary>Mixes clips of the same rate one after another with gaps, e.g. a little jingle.</summary>
    public static AudioClip Sequence(string name, float gapSeconds, params AudioClip[] parts)
    {
        if (parts.Length == 0) throw new ArgumentException($"Sequence '{name}' needs at least one part.", nameof(parts));
        int rate = parts[0].Frequency;
        int gap = (int)MathF.Round(gapSeconds * rate);
        int total = 0;
        foreach (var p in parts)
        {
            if (p.Frequency != rate || p.Channels != 1)
                throw new ArgumentException($"Sequence '{name}': part '{p.Name}' must be mono at {rate} Hz.", nameof(parts));
            // Counts a gap after the last part too, which the allocation takes off again: parts of
            // 100 and 200 frames with a gap of 10 add up to 320, and the clip gets 310.
            total += p.Frames + gap;
        }
        var samples = new float[Math.Max(1, total - gap)];
        int at = 0;
        foreach (var p in parts)
        {
            p.Samples.CopyTo(samples.AsSpan(at));
            at += p.Frames + gap;
        }
        return new AudioClip(name, samples, 1, rate);
    }

    /// <summary>
    /// Expects a phase from 0 up to 1 and answers within -1 to 1. The triangle starts at -1, peaks
    /// at 1 halfway and falls back.
    /// </summary>
    private static float Oscillator(Waveform wave, double phase, Random random) => wave switch
    {
        Waveform.Sine => MathF.Sin((float)(phase * Math.Tau)),
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        Waveform.Saw => (float)(2 * phase - 1),
        _ => (float)(random.NextDouble() * 2 - 1),
    };

    /// <summary>
    /// Takes the lower of the two ramps, so a sound too short for both still ends at 0. With a
    /// release of 100 frames, the sample 25 frames before the last gets at most 0.25.
    /// </summary>
    private static float Envelope(int i, int frames, float attackFrames, float releaseFrames)
    {
        float g = 1f;
        if (attackFrames > 0 && i < attackFrames) g = i / attackFrames;
        int fromEnd = frames - 1 - i;
        if (releaseFrames > 0 && fromEnd < releaseFrames) g = MathF.Min(g, fromEnd / releaseFrames);
        return g;
    }
}
