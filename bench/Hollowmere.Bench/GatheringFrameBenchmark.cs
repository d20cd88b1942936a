using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowmere.Content;
using Hollowmere.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Physics;
using Hollowmere.Resources;

namespace Hollowmere.Bench;

/// <summary>
/// One headless frame of the game scene with the player standing among resource nodes between
/// swings: every physics tick the gatherer queries its reach and finds a rock it has no pickaxe
/// for, while sixty hit nodes wait for their regrowth. The memory column must read 0 B.
/// </summary>
[MemoryDiagnoser]
public class GatheringFrameBenchmark
{
    private HeadlessRunner _runner = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameProcess.ResetStatics();
        // The hit nodes keep waiting for the whole run.
        Hollowmere.Publisher.Tarnwick.remoteConfig.gatherables_regeneration_time = 1_000_000;
        _runner = new HeadlessRunner();
        _runner.World.Physics.Ground = HeightFieldGround.Flat(4000f);
        GameScenes.Register(_runner.World);
        _runner.World.Scenes.Load(GameScenes.GAME);
        _runner.Step();
        var avatar = The.Player!.character!;
        GatherableModels.Build(GatherableType.Rock, avatar.Transform.Position + avatar.Transform.Forward * 1.3f);
        var nodes = new List<Gatherable>();
        for (int i = 0; i < 60; i++)
        {
            var type = (GatherableType)(1 + i % 8);
            nodes.Add(GatherableModels.Build(type, new Vector3(20f + (i % 10) * 3f, 0f, 20f + i / 10 * 3f)));
        }
        _runner.Step();
        var gatherer = avatar.GetComponent<Gatherer>()!;
        foreach (var node in nodes) node.ReceiveHit(gatherer);
        for (int i = 0; i < 60; i++) _runner.Step();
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
