using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Navigation;
using Hollowmere.Engine.Physics;

namespace Hollowmere.Bench;

/// <summary>
/// The physics and navigation services at late-game size: a round island of radius 75 on a
/// 160 × 160 height field. The memory column must read 0 B for the query, the tick and the path.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private HeadlessRunner _runner = null!;
    private PhysicsWorld _physics = null!;
    private readonly Collider[] _buffer = new Collider[10];
    private readonly List<Rigidbody> _bodies = new();
    private PathFinder _finder = null!;
    private readonly NavPath _path = new();
    private int _tick;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner(frameTime: 0.02f); // one physics tick per frame
        _physics = _runner.World.Physics;
        _physics.Ground = Island();
        var random = new Random(1);

        // 500 static colliders: trees, rocks and bushes on layer 6.
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("node " + i) { Layer = 6 };
            go.Transform.Position = RandomOnIsland(random, 70f) with { Y = 1f };
            if (i % 3 == 0) go.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 2f, 1.5f);
            else if (i % 3 == 1) go.AddComponent<SphereCollider>().Radius = 0.8f;
            else go.AddComponent<CapsuleCollider>().Radius = 0.5f;
        }
        // 100 triggers: interaction areas and pickup stands.
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("area " + i);
            go.Transform.Position = RandomOnIsland(random, 70f) with { Y = 1f };
            var c = go.AddComponent<SphereCollider>();
            c.Radius = 3f;
            c.IsTrigger = true;
        }
        // 200 loot stacks, kept sliding by the benchmark.
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("loot " + i);
            go.Transform.Position = RandomOnIsland(random, 70f) with { Y = 2f };
            go.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
            _bodies.Add(go.AddComponent<Rigidbody>());
        }

        var grid = _runner.World.Navigation.Build(new NavGridSettings { MinX = -80f, MinZ = -80f, SizeX = 160f, SizeZ = 160f, CellSize = 0.5f });
        _finder = new PathFinder(grid);

        _runner.Step(100);
        for (int i = 0; i < 4; i++)
        {
            PhysicsTick();
            OverlapSphere();
            PathAcrossIsland();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runner.Dispose();

    [Benchmark]
    public int OverlapSphere() => _physics.OverlapSphereNonAlloc(new Vector3(3f, 1f, -2f), 6f, _buffer, 64);

    /// <summary>
    /// One frame holding one physics tick. Every body is kept sliding over the ground (in contact,
    /// with friction, never asleep), back and forth so the heaps stay where they are.
    /// </summary>
    [Benchmark]
    public void PhysicsTick()
    {
        float way = ((_tick++ / 50) & 1) == 0 ? 1.5f : -1.5f;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            float a = i * 0.7f;
            b.Velocity = new Vector3(MathF.Cos(a) * way, b.Velocity.Y, MathF.Sin(a) * way);
        }
        _runner.Step();
    }

    [Benchmark]
    public NavPathStatus PathAcrossIsland() => _finder.FindPath(new Vector3(-68f, 1f, -5f), new Vector3(68f, 1f, 7f), _path);

    private static HeightFieldGround Island()
    {
        const int n = 161;
        var heights = new float[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float r = new Vector2(x - 80, z - 80).Length();
                heights[z * n + x] = r < 73f ? 1f + 0.3f * MathF.Sin(x * 0.2f) * MathF.Cos(z * 0.15f) : 1f - (r - 73f);
            }
        return new HeightFieldGround(-80f, -80f, 1f, n, n, heights) { WalkableAbove = 0f };
    }

    private static Vector3 RandomOnIsland(Random random, float radius)
    {
        float a = (float)(random.NextDouble() * MathF.Tau);
        float r = radius * MathF.Sqrt((float)random.NextDouble());
        return new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
    }
}
