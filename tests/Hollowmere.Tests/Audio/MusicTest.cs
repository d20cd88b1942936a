using Hollowmere.Audio;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Core;
using Hollowmere.Tests.Support;
using Section = Hollowmere.Audio.DynamicMusicSystem.Track.Section;
using Track = Hollowmere.Audio.DynamicMusicSystem.Track;

namespace Hollowmere.Tests.Audio;

/// <summary>
/// A music system over a recording mixer at 48 kHz, with a clip whose samples change sharply from
/// one to the next, so a voice one sample early or late does not match the reference mix.
/// </summary>
public abstract class MusicTest : GameTest
{
    public const int RATE = 48000;

    protected MusicTest()
    {
        Output = new HeadlessAudioOutput(RATE, record: true);
        Runner.World.Audio.SetOutput(Output);
        System = new GameObject("Music", Runner.World).AddComponent<DynamicMusicSystem>();
    }

    protected HeadlessAudioOutput Output { get; }
    protected DynamicMusicSystem System { get; }
    protected double Now => Runner.World.Audio.DspTime;
    protected long NowFrames => Runner.World.Audio.DspFrames;

    protected static float Value(int i) => ((i * 37) % 101 - 50) / 1000f;

    protected static AudioClip Jagged(int frames)
    {
        var s = new float[frames];
        for (int i = 0; i < frames; i++) s[i] = Value(i);
        return new AudioClip("jagged", s, 1, RATE);
    }

    protected static int Samples(double seconds) => (int)Math.Round(seconds * RATE);

    /// <summary>A section laid out from <paramref name="at"/>: lead-in, main part and tail, in seconds.</summary>
    protected static Section Lay(string name, int at, double lead, double main, double tail, string linked = "") =>
        new(name, at, at + Samples(lead), at + Samples(lead + main), at + Samples(lead + main + tail), RATE, linked);

    protected Track AddTrack(AudioClip clip, params Section[] sections)
    {
        var t = new Track { name = "Track" + System.tracks.Count, clip = clip, sections = sections.ToList() };
        System.tracks.Add(t);
        return t;
    }

    /// <summary>The mix a list of voices should give: each reads the clip from a position for a length, from a start frame.</summary>
    protected static float[] Reference(int frames, params (long Start, int From, int Length)[] voices)
    {
        var mix = new float[frames];
        foreach (var (start, from, length) in voices)
            for (int k = 0; k < length; k++)
            {
                long f = start + k;
                if (f >= 0 && f < frames) mix[f] += Value(from + k);
            }
        return mix;
    }

    protected void AssertHeard(float[] expected)
    {
        int n = Math.Min(expected.Length, Output.Recorded.Count / 2);
        Assert.True(n > 0);
        for (int f = 0; f < n; f++)
            if (MathF.Abs(expected[f] - Output.Left(f)) > 1e-6f)
                Assert.Fail($"frame {f}: expected {expected[f]}, heard {Output.Left(f)}");
    }

    protected void Seconds(float seconds) => Runner.Run(seconds);
}
