using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;

namespace Hollowmere.Bench;

/// <summary>
/// One frame of audio (800 stereo samples at 48 kHz): 32 looping voices, half of them 3D and at
/// odd pitches, through a music group with echo and reverb and a master low-pass. The memory
/// column must read 0 B: the mixer renders into buffers made up front.
/// </summary>
[MemoryDiagnoser]
public class AudioMixerBenchmark
{
    private HeadlessRunner _runner = null!;
    private AudioMixer _mixer = null!;
    private float[] _buffer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        _mixer = _runner.World.Audio;
        var music = _mixer.CreateGroup("Music");
        music.EchoWetDb = -6f;
        music.ReverbWetDb = -5f;
        _mixer.Master.LowPassCutoff = 700f;
        var clip = Synth.Tone("pad", 220f, 2f, Waveform.Triangle);
        new GameObject("Ears").AddComponent<AudioListener>();
        for (int i = 0; i < 32; i++)
        {
            var go = new GameObject("Voice " + i);
            go.Transform.Position = new Vector3(i % 8 - 4f, 0f, i / 8 * 3f);
            var s = go.AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = true;
            s.Pitch = i % 2 == 0 ? 1f : 0.5f + i * 0.07f;
            s.SpatialBlend = i % 2;
            s.OutputGroup = i < 16 ? music : null;
            s.Play();
        }
        _buffer = new float[800 * 2];
        _mixer.Render(_buffer); // warm the effect lines
    }

    [GlobalCleanup]
    public void Cleanup() => _runner.Dispose();

    [Benchmark]
    public void RenderOneFrame() => _mixer.Render(_buffer);
}
