using Hollowmere.Audio;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Core;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Audio;

/// <summary>A game with an audio manager whose mixer records every sample at 48 kHz (800 per 60 Hz frame).</summary>
public abstract class AudioTest : GameTest
{
    public const int RATE = 48000;

    protected AudioTest()
    {
        Output = new HeadlessAudioOutput(RATE, record: true);
        Mixer.SetOutput(Output);
        Sfx = new Sounds();
        Manager = AudioManager.Create(Runner.World, Sfx, null);
    }

    protected HeadlessAudioOutput Output { get; }
    protected AudioMixer Mixer => Runner.World.Audio;
    protected World World => Runner.World;
    protected Sounds Sfx { get; }
    protected AudioManager Manager { get; }

    /// <summary>A mono clip holding one value, so what is heard tells which clip played.</summary>
    protected static AudioClip Dc(float value, float seconds = 1f, string name = "dc")
    {
        var s = new float[(int)(seconds * RATE)];
        Array.Fill(s, value);
        return new AudioClip(name, s, 1, RATE);
    }

    protected static SoundEffect Effect(params AudioClip[] clips) => new() { name = "test", clips = clips.ToList() };

    protected static SoundEffect Effect(int clipCount, float seconds = 1f)
    {
        var e = new SoundEffect { name = "test" };
        for (int i = 0; i < clipCount; i++) e.clips.Add(Dc((i + 1) / 10f, seconds, "clip" + i));
        return e;
    }

    protected void Seconds(float seconds) => Runner.Run(seconds);
}
