using BenchmarkDotNet.Attributes;
using Hollowmere.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Storage;

namespace Hollowmere.Bench;

/// <summary>
/// One headless second (60 frames) of the late-game island: every building at its last level,
/// the corruption at its last ring, fifty loot stacks in flight. The autoplay needs at least 300
/// simulated seconds per wall second, so a simulated second must stay under 3.3 ms.
/// </summary>
[MemoryDiagnoser]
public class LateGameFrameBenchmark
{
    private HeadlessRunner _runner = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameProcess.ResetStatics();
        _runner = new HeadlessRunner(preferences: new MemoryPreferenceStore());
        GameScenes.Register(_runner.World);
        _runner.World.Scenes.Load(LateGameScene.LATE);
        _runner.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runner.Dispose();
        GameProcess.ResetStatics();
    }

    [Benchmark]
    public void SimulatedSecond() => _runner.Step(60);
}
