using BenchmarkDotNet.Attributes;
using Hollowmere.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Storage;

namespace Hollowmere.Bench;

/// <summary>
/// One headless frame of the real game scene after its start sequence: the figure the autoplay
/// simulation and the window both pay for game logic. Steady-state frames must allocate nothing.
/// The late-game island (every building and the corruption at the last level, fifty loot stacks
/// in flight) must stay at 300 simulated seconds per wall second or more: under 55 µs a frame.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmark
{
    private HeadlessRunner _runner = null!;

    [Params(GameScenes.GAME, LateGameScene.LATE)]
    public string Scene { get; set; } = GameScenes.GAME;

    [GlobalSetup]
    public void Setup()
    {
        GameProcess.ResetStatics();
        _runner = new HeadlessRunner(preferences: new MemoryPreferenceStore());
        GameScenes.Register(_runner.World);
        _runner.World.Scenes.Load(Scene);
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
