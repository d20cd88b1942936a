using BenchmarkDotNet.Attributes;
using Hollowmere.Audio.Design;
using Hollowmere.Data;
using Hollowmere.Engine.Audio;

namespace Hollowmere.Bench;

/// <summary>What the game spends at start making its sounds and music from recipes (goal: well under a second).</summary>
[MemoryDiagnoser]
public class AudioGenerationBenchmark
{
    private string _root = "";

    [GlobalSetup]
    public void Setup() => _root = ContentLoader.LocateRoot();

    [Benchmark]
    public int SoundBank()
    {
        using var mixer = new AudioMixer();
        return Hollowmere.Audio.Design.SoundBank.Load(_root, mixer).Effects.Count;
    }

    [Benchmark]
    public int Music() => MusicComposer.RenderAll().Length;
}
