using BenchmarkDotNet.Attributes;
using Hollowmere.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Storage;

namespace Hollowmere.Bench;

/// <summary>
/// One headless frame of the real game scene after its start sequence: the figure the autoplay
/// simulation and the window both pay for game logic. Steady-state frames must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmark
{
    private HeadlessRunner _runner = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameProcess.ResetStatics();
        _runner = new HeadlessRunner(preferences: new MemoryPreferenceStore());
        GameScenes.Register(_runner.World);
        _runner.World.Scenes.Load(GameScenes.GAME);
        _runner.Step(600); // past the start sequence, reveals and first saves
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runner.Dispose();
        GameProcess.ResetStatics();
    }

    [Benchmark]
    public void Frame() => _runner.Step();
}
