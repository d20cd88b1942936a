using BenchmarkDotNet.Attributes;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Util;

namespace Hollowmere.Bench;

/// <summary>
/// Handing out and parking pooled effects after warm-up, as loot and effects do every few frames.
/// The memory column must read 0 B: a warm pool instantiates nothing.
/// </summary>
[MemoryDiagnoser]
public class PoolBenchmark
{
    private HeadlessRunner _runner = null!;
    private Template<Effect> _template = null!;
    private readonly Effect[] _spawned = new Effect[16];

    [GlobalSetup]
    public void Setup()
    {
        GameProcess.ResetStatics();
        _runner = new HeadlessRunner();
        PoolManager.Initialize(new GameObject(PoolManager.HOLDER_NAME));
        _template = new Template<Effect>("Effect", () => new GameObject("Effect").AddComponent<Effect>());
        SpawnAndReturn(); // warm the pool up to the burst size
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runner.Dispose();
        GameProcess.ResetStatics();
    }

    /// <summary>A burst of 16 effects handed out, then all parked again.</summary>
    [Benchmark]
    public void SpawnAndReturn()
    {
        for (int i = 0; i < _spawned.Length; i++) _spawned[i] = PoolManager.Spawn(_template);
        for (int i = _spawned.Length - 1; i >= 0; i--) PoolManager.Return(_template, _spawned[i]);
    }

    public sealed class Effect : Component, IPoolable
    {
        public int Uses;
        public void OnSpawn() => Uses++;
        public void OnReturn() { }
    }
}
