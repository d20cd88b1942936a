/*
 * Additive synthesis of music notes into one float buffer. MusicComposer makes a Score per layer,
 * its Write methods call Note for both sections, and Note adds the enveloped waveform that Sound
 * computes sample by sample. Notes only ever add, so their order is free, but sums can pass 1 and
 * the composer clamps Samples once all notes are in.
 */
namespace Hollowmere.Audio.Design;

/// <summary>
/// A mono buffer that notes are written into at beat positions. Each note is cut off softly at
/// its section's end, so nothing rings into the next section's stretch of the clip.
/// </summary>
public sealed class Score
{
    private const float EDGE_FADE = 0.05f;

    private readonly float[] _samples;
    private readonly int _rate;
    private readonly int _beat;

    public Score(int frames, int sampleRate, int beatFrames)
    {
        _samples = new float[frames];
        _rate = sampleRate;
        _beat = beatFrames;
    }

    /// <summary>
    /// Hands out the live buffer, not a copy; MusicComposer.Render clamps it in place.
    /// </summary>
    public float[] Samples => _samples;

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz, so 57, twelve semitones lower, gives 220 Hz.
    /// </summary>
    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Writes a note from <paramref name="origin"/> + beat (in frames) for a number of beats, never past <paramref name="limit"/>.</summary>
    public void Note(int origin, int limit, float beat, int midi, float beats, Voice voice, float volume)
    {
        // A negative beat starts before origin: with 32000-frame beats, -0.5 starts 16000 frames
        // early.
        int start = origin + (int)MathF.Round(beat * _beat);
        float hold = beats * _beat / _rate;
        float release = voice switch { Voice.Pad => 0.9f, Voice.Drone => 1.2f, Voice.Chant => 0.7f, _ => 0.3f };
        int frames = (int)((hold + release) * _rate);
        // The release may ring past the note's beats, but stops at limit or the buffer's end.
        int end = Math.Min(Math.Min(start + frames, limit), _samples.Length);
        int fadeFrames = (int)(EDGE_FADE * _rate);
        float hz = Hz(midi);
        for (int f = Math.Max(start, 0); f < end; f++)
        {
            // Time counts from the note's own start, even when a start below 0 has its first
            // frames skipped.
            float t = (float)(f - start) / _rate;
            float v = Sound(voice, hz, t, hold, release) * volume;
            int toEdge = end - f;
            // Only a note reaching limit gets this ramp; others end through their own decay.
            if (end == limit && toEdge < fadeFrames) v *= (float)toEdge / fadeFrames;
            _samples[f] += v;
        }
    }

    private static float Sound(Voice voice, float hz, float t, float hold, float release)
    {
        // In each voice the partial weights add up to 1, so volume bounds a note's peak.
        float w = MathF.Tau * hz * t;
        switch (voice)
        {
            case Voice.Pad:
                return Envelope(t, 0.35f, hold, release) * (0.6f * MathF.Sin(w) + 0.25f * MathF.Sin(w * 1.003f + 1f) + 0.15f * Triangle(hz * 2f * t));
            case Voice.Pluck:
                return MathF.Exp(-t * 3.2f) * Attack(t, 0.004f) * Tail(t, hold, release) * (0.75f * MathF.Sin(w) + 0.2f * MathF.Sin(2f * w) + 0.05f * MathF.Sin(3f * w));
            case Voice.Bass:
                return MathF.Exp(-t * 1.1f) * Attack(t, 0.02f) * Tail(t, hold, release) * (0.85f * MathF.Sin(w) + 0.15f * Triangle(hz * t));
            case Voice.Bell:
                return MathF.Exp(-t * 1.8f) * Attack(t, 0.003f) * Tail(t, hold, release) * (0.6f * MathF.Sin(w) + 0.3f * MathF.Sin(2.76f * w) + 0.1f * MathF.Sin(5.4f * w));
            case Voice.Drone:
                // Two sines a fraction of a hertz apart beat slowly: the unease of the corrupted land.
                return Envelope(t, 1.5f, hold, release) * (0.5f * MathF.Sin(w) + 0.5f * MathF.Sin(MathF.Tau * (hz + 0.6f) * t));
            case Voice.Drum:
                // The pitch factor falls from 2.5 towards 1. No Tail applies here, so hold only
                // sets the length.
                float drop = hz * (1f + 1.5f * MathF.Exp(-t * 30f));
                return MathF.Exp(-t * 9f) * Attack(t, 0.002f) * MathF.Sin(MathF.Tau * drop * t);
            default:
                float vibrato = 1f + 0.006f * MathF.Sin(MathF.Tau * 5f * t) * MathF.Min(1f, t);
                float cw = MathF.Tau * hz * vibrato * t;
                return Envelope(t, 0.5f, hold, release) * (0.7f * MathF.Sin(cw) + 0.22f * MathF.Sin(2f * cw) + 0.08f * MathF.Sin(3f * cw));
        }
    }

    private static float Triangle(float phase)
    {
        float p = phase - MathF.Floor(phase);
        return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
    }

    private static float Attack(float t, float attack) => t < attack ? t / attack : 1f;

    /// <summary>
    /// With hold 1 and release 0.3, t = 1.15 gives 0.5; zero falls where Note's frame count ends.
    /// </summary>
    private static float Tail(float t, float hold, float release) => t <= hold ? 1f : MathF.Max(0f, 1f - (t - hold) / release);

    private static float Envelope(float t, float attack, float hold, float release) => Attack(t, attack) * Tail(t, hold, release);
}
