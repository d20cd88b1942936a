/*
 * Gives the mixer tests a private world that advances in fixed steps and an output whose samples
 * can be read back. The constructor connects the two, Source and the clip builders set a scene,
 * and Frames moves time on, which is what makes the mixer produce samples. Dispose ends the world,
 * so a test should hold the fixture in a using declaration.
 */
using System.Numerics;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;

namespace Hollowmere.Engine.Tests.Audio;

/// <summary>A headless world whose mixer records every sample at 48 kHz; one frame is 800 samples.</summary>
internal sealed class MixerFixture : IDisposable
{
    public const int RATE = 48000;

    public MixerFixture()
    {
        // The runner comes first because Mixer is read through its world. The step of 1/60 s at
        // 48000 Hz is what makes a frame exactly 800 samples.
        Runner = new HeadlessRunner(1f / 60f);
        Output = new HeadlessAudioOutput(RATE, record: true);
        Mixer.SetOutput(Output);
    }

    public HeadlessRunner Runner { get; }
    public HeadlessAudioOutput Output { get; }
    public AudioMixer Mixer => Runner.World.Audio;

    /// <summary>A mono clip whose sample i is i / 1000, so interpolated positions read back exactly.</summary>
    public static AudioClip Ramp(int frames, int rate = RATE)
    {
        var s = new float[frames];
        for (int i = 0; i < frames; i++) s[i] = i / 1000f;
        return new AudioClip("ramp", s, 1, rate);
    }

    /// <summary>
    /// The value fills every channel of the interleaved array, which therefore holds frames *
    /// channels samples.
    /// </summary>
    public static AudioClip Constant(float value, int frames, int channels = 1)
    {
        var s = new float[frames * channels];
        Array.Fill(s, value);
        return new AudioClip("dc", s, channels, RATE);
    }

    /// <summary>
    /// The source is returned stopped, so a test can set pitch, rolloff or group before it calls
    /// Play.
    /// </summary>
    public AudioSource Source(AudioClip clip, Vector3 position = default)
    {
        var go = new GameObject("Source " + clip.Name);
        go.Transform.Position = position;
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    public void Frames(int frames) => Runner.Step(frames);

    public void Dispose() => Runner.Dispose();
}
