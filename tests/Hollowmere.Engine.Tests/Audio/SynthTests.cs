/*
 * Checks generated clips by reading their samples directly, with no mixer or world involved. The
 * expected numbers follow from duration times sample rate, from counting zero crossings to find
 * the pitch, and from comparing whole sample arrays.
 */
using Hollowmere.Engine.Audio;

namespace Hollowmere.Engine.Tests.Audio;

public class SynthTests
{
    [Fact]
    public void ToneHasItsLengthPitchAndLevelAndStartsAndEndsSilent()
    {
        var clip = Synth.Tone("beep", 1000f, 0.1f, Waveform.Sine, volume: 0.4f, sampleRate: 44100);
        Assert.Equal(4410, clip.Frames);
        Assert.Equal(0f, clip.Sample(0, 0));
        Assert.Equal(0f, clip.Sample(clip.Frames - 1, 0), 4);
        int crossings = 0;
        float peak = 0f;
        for (int i = 1; i < clip.Frames; i++)
        {
            // Counts changes of sign, with zero taken as positive. The comparisons bind tighter
            // than !=, so this asks whether the two neighbours lie on different sides.
            if (clip.Sample(i - 1, 0) < 0f != clip.Sample(i, 0) < 0f) crossings++;
            peak = MathF.Max(peak, MathF.Abs(clip.Sample(i, 0)));
        }
        Assert.InRange(crossings, 196, 202); // two per cycle, 100 cycles
        // At 44.1 samples per cycle some samples fall very near a crest, so the peak must come
        // close to the requested 0.4 without passing it.
        Assert.InRange(peak, 0.39f, 0.4f);
    }

    [Fact]
    public void NoiseIsTheSameForTheSameSeed()
    {
        var a = Synth.Noise("n", 0.05f, seed: 7);
        var b = Synth.Noise("n", 0.05f, seed: 7);
        var c = Synth.Noise("n", 0.05f, seed: 8);
        Assert.Equal(a.Samples.ToArray(), b.Samples.ToArray());
        Assert.NotEqual(a.Samples.ToArray(), c.Samples.ToArray());
    }

    [Fact]
    public void SequenceJoinsPartsWithGaps()
    {
        var part = Synth.Tone("p", 440f, 0.01f, sampleRate: 1000); // 10 frames
        var seq = Synth.Sequence("jingle", 0.005f, part, part);
        // The gap goes only between parts, not after the last: 10 + 5 + 10 = 25 frames.
        Assert.Equal(25, seq.Frames);
        // Parts with different sample rates cannot be joined and are refused.
        Assert.Throws<ArgumentException>(() => Synth.Sequence("bad", 0f, part, Synth.Tone("q", 440f, 0.01f, sampleRate: 2000)));
    }
}
