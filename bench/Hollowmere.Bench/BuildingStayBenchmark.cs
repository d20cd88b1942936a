using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowmere.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Physics;

namespace Hollowmere.Bench;

/// <summary>
/// One headless frame of the game scene while the player stands in the Cauldron's area with an
/// empty inventory: the trigger reports the stay every physics tick and the Cauldron keeps
/// throwing, taking nothing. The memory column must read 0 B.
/// </summary>
[MemoryDiagnoser]
public class BuildingStayBenchmark
{
    private HeadlessRunner _runner = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameProcess.ResetStatics();
        _runner = new HeadlessRunner();
        _runner.World.Physics.Ground = HeightFieldGround.Flat(4000f);
        GameScenes.Register(_runner.World);
        _runner.World.Scenes.Load(GameScenes.GAME);
        _runner.Step();
        var area = The.Cauldron!.interactionArea!.Transform.Position;
        The.Player!.character!.GetComponent<CharacterMotor>()!.SetPosition(area + new Vector3(0.2f, 0f, 0f));
        for (int i = 0; i < 120; i++) Frame();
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
