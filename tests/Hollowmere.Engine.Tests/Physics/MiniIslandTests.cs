using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Navigation;
using Hollowmere.Engine.Physics;

namespace Hollowmere.Engine.Tests.Physics;

/// <summary>
/// The services together on a small island: a round plateau of radius 26 whose shore drops into
/// the sea by radius 30, a ring of rocks, a motor-driven capsule, wandering agents and dropped boxes.
/// </summary>
public sealed class MiniIslandTests : IDisposable
{
    private const float SHORE = 28f;
    private readonly HeadlessRunner _runner = new();
    private readonly List<SphereCollider> _rocks = new();
    private readonly HeightFieldGround _ground;
    private readonly NavGrid _surface;

    public MiniIslandTests()
    {
        const int n = 81;
        var heights = new float[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float r = new Vector2(x - 40, z - 40).Length();
                heights[z * n + x] = r < 26f ? 1f : r > 30f ? -2f : 1f - (r - 26f) * 0.75f;
            }
        // Walkable down to the waterline, which lies at radius 28 on the shore's slope.
        _ground = new HeightFieldGround(-40f, -40f, 1f, n, n, heights) { WalkableAbove = -0.5f };
        _runner.World.Physics.Ground = _ground;
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            _rocks.Add(Scenes.Sphere("rock " + i, new Vector3(MathF.Cos(a) * 12f, 1f, MathF.Sin(a) * 12f), 1.5f, layer: 6));
        }
        _surface = _runner.World.Navigation.Build(new NavGridSettings { MinX = -40f, MinZ = -40f, SizeX = 80f, SizeZ = 80f, CellSize = 0.5f, AgentRadius = 0.4f });
    }

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void The_capsule_cannot_walk_through_rocks_or_into_the_sea()
    {
        var go = new GameObject("player") { Layer = 9 };
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var motor = go.AddComponent<CharacterMotor>();
        var steer = new ConstantController();
        motor.CharacterController = steer;

        // Run straight at each rock and on towards the sea.
        for (int i = 0; i < 6; i++)
        {
            motor.SetPosition(new Vector3(0f, 1f, 0f));
            var rock = _rocks[i].Transform.Position;
            steer.Velocity = Vector3.Normalize(new Vector3(rock.X, 0f, rock.Z)) * 8f;
            for (int f = 0; f < 60 * 10; f++)
            {
                _runner.Step();
                var p = motor.Transform.Position;
                float toRock = new Vector2(p.X - rock.X, p.Z - rock.Z).Length();
                Assert.True(toRock > 1.5f + 0.4f - 0.05f, $"run {i}: inside rock at {p}");
                Assert.True(new Vector2(p.X, p.Z).Length() < SHORE + 0.05f, $"run {i}: in the sea at {p}");
            }
            // A round rock met dead centre stops the run; met a hair off centre it is slid round, and then the shore stops it.
            var end = motor.Transform.Position;
            bool atRock = new Vector2(end.X - rock.X, end.Z - rock.Z).Length() < 2f;
            bool atShore = new Vector2(end.X, end.Z).Length() > SHORE - 0.5f;
            Assert.True(atRock || atShore, $"run {i} ended in the open at {end}");
        }

        // Between two rocks there is a clear line to the sea: there it stops at the shore.
        motor.SetPosition(new Vector3(0f, 1f, 0f));
        steer.Velocity = new Vector3(MathF.Cos(MathF.PI / 6f), 0f, MathF.Sin(MathF.PI / 6f)) * 8f;
        _runner.Run(6f);
        Assert.InRange(new Vector2(motor.Transform.Position.X, motor.Transform.Position.Z).Length(), SHORE - 0.5f, SHORE + 0.05f);
        Assert.True(motor.GroundingStatus.IsStableOnGround);
    }

    [Fact]
    public void Agents_wander_on_the_land()
    {
        var random = new Random(7);
        var agents = new NavAgent[3];
        var arrivals = new int[3];
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("sheep " + i);
            go.Transform.Position = new Vector3(i * 4f - 4f, 1f, -3f);
            go.AddComponent<SphereCollider>().Radius = 0.4f;
            agents[i] = go.AddComponent<NavAgent>();
            agents[i].Speed = 5f;
            agents[i].StoppingDistance = 0.5f;
        }

        for (int frame = 0; frame < 60 * 40; frame++)
        {
            for (int i = 0; i < 3; i++)
            {
                var a = agents[i];
                bool idle = !a.HasPath && !a.PathPending;
                bool arrived = !a.PathPending && a.HasPath && a.PathStatus == NavPathStatus.Complete && a.RemainingDistance <= a.StoppingDistance;
                if (arrived) arrivals[i]++;
                if (idle || arrived)
                {
                    // A random point of the island, sometimes behind a rock or out at sea.
                    float ang = (float)(random.NextDouble() * MathF.Tau), r = (float)(random.NextDouble() * 34.0);
                    a.SetDestination(new Vector3(MathF.Cos(ang) * r, 0f, MathF.Sin(ang) * r));
                }
                if (a.HasPath && a.PathStatus == NavPathStatus.Partial && a.Velocity == Vector3.Zero && a.RemainingDistance < 1f)
                    a.ResetPath(); // gave up on a point in the sea
                Assert.True(_surface.IsWalkable(a.Transform.Position), $"{a.Name} left the surface at {a.Transform.Position}");
            }
            _runner.Step();
        }
        Assert.All(arrivals, count => Assert.True(count >= 3, $"only {count} arrivals"));
    }

    [Fact]
    public void Dropped_boxes_bounce_and_settle()
    {
        var boxes = new Rigidbody[5];
        var bounced = new bool[5];
        for (int i = 0; i < 5; i++)
        {
            var c = Scenes.Box("box " + i, new Vector3(i * 2f - 4f, 6f, 4f), new Vector3(0.6f, 0.6f, 0.6f));
            c.Transform.Rotation = Maths.Quat.Euler(i * 17f, i * 31f, i * 7f);
            boxes[i] = c.GameObject.AddComponent<Rigidbody>();
            boxes[i].Bounciness = 0.5f;
            boxes[i].AddForce(new Vector3(i - 2f, 0f, 1f), ForceMode.VelocityChange);
        }
        bool settled = _runner.RunUntil(() =>
        {
            for (int i = 0; i < 5; i++) bounced[i] |= boxes[i].IsTouching && boxes[i].Velocity.Y > 1f;
            return boxes.All(b => b.IsSleeping);
        }, 60 * 10);

        Assert.True(settled);
        Assert.All(bounced, Assert.True);
        foreach (var b in boxes)
        {
            var p = b.Transform.Position;
            Assert.True(_ground.TrySample(p.X, p.Z, out var g));
            Assert.InRange(p.Y - g.Height, 0.25f, 0.36f); // lying on a face (half size 0.3)
        }
    }
}
