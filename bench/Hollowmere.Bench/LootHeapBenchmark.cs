using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Core;

namespace Hollowmere.Bench;

/// <summary>
/// A hundred loot stacks thrown into one heap and kept awake, so every tick solves the contacts
/// between them. One physics tick should stay well under a millisecond and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class LootHeapBenchmark
{
    private HeadlessRunner _runner = null!;
    private readonly List<Rigidbody> _bodies = new();
    private int _tick;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner(frameTime: 0.02f); // one physics tick per frame
        _runner.World.Physics.Ground = HeightFieldGround.Flat(100f);
        var random = new Random(3);
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("stack " + i);
            go.Transform.Position = new Vector3((float)random.NextDouble() * 3f, 0.5f + i * 0.05f, (float)random.NextDouble() * 3f);
            if (i % 2 == 0) go.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            else go.AddComponent<SphereCollider>().Radius = 0.3f;
            _bodies.Add(go.AddComponent<Rigidbody>());
        }
        _runner.Step(50);
        for (int i = 0; i < 4; i++) HeapTick();
    }

    [GlobalCleanup]
    public void Cleanup() => _runner.Dispose();

    /// <summary>One frame with one physics tick; each stack is nudged towards the heap's middle so none sleeps.</summary>
    [Benchmark]
    public void HeapTick()
    {
        float pull = ((_tick++ / 25) & 1) == 0 ? 0.6f : -0.6f;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var p = b.Transform.Position;
            b.Velocity = new Vector3((1.5f - p.X) * pull, b.Velocity.Y, (1.5f - p.Z) * pull);
        }
        _runner.Step();
    }
}
