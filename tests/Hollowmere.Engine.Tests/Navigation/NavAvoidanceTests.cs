/*
 * Drives walking agents over a flat navigation grid and checks the distances between them frame by
 * frame. The constructor lays the ground and then builds the grid on it, Agent creates walkers
 * with one shared radius, and the tests set destinations and step the runner by hand. Flat and
 * Arrived turn the resulting positions and path state into the values that are asserted. xUnit
 * creates a new instance for each test case, so runner and world are not shared between cases.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Navigation;
using Hollowmere.Engine.Physics;

namespace Hollowmere.Engine.Tests.Navigation;

/// <summary>Agents with a radius on open flat ground with a walkable surface: they keep apart from each other and from obstacles.</summary>
public sealed class NavAvoidanceTests : IDisposable
{
    /// <summary>
    /// Two such agents touch when their centres are 0.7 apart; the assertions allow a small overlap
    /// below that.
    /// </summary>
    private const float RADIUS = 0.35f;
    private readonly HeadlessRunner _runner = new();

    public NavAvoidanceTests()
    {
        _runner.World.Physics.Ground = HeightFieldGround.Flat(100f);
        _runner.World.Navigation.Build(new NavGridSettings
        {
            MinX = -20f, MinZ = -20f, SizeX = 40f, SizeZ = 40f, CellSize = 0.5f, AgentRadius = 0.3f,
        });
    }

    public void Dispose() => _runner.Dispose();

    private static NavAgent Agent(Vector3 at, float stoppingDistance = 0.5f)
    {
        var go = new GameObject("walker");
        go.Transform.Position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = 4f;
        agent.Radius = RADIUS;
        agent.StoppingDistance = stoppingDistance;
        return agent;
    }

    /// <summary>
    /// Leaves height out, so a difference in Y cannot make two agents look further apart than they
    /// are on the ground.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// A pending path rules arrival out whatever distance is reported. Velocity is not looked at,
    /// so an agent still rolling inside its stopping distance counts too.
    /// </summary>
    private static bool Arrived(NavAgent a) =>
        !a.PathPending && float.IsFinite(a.RemainingDistance) && a.RemainingDistance <= a.StoppingDistance;

    [Theory]
    [InlineData(-6f, 0f, 6f, 0f)] // head on
    [InlineData(-6f, 0f, -6f, 0.5f)] // one behind the other
    [InlineData(0f, -6f, 5f, 3f)] // from the side
    public void TwoAgentsSentToOnePointEndApartAndStillWithinTwoSeconds(float ax, float az, float bx, float bz)
    {
        var a = Agent(new Vector3(ax, 0f, az));
        var b = Agent(new Vector3(bx, 0f, bz));
        var goal = new Vector3(1f, 0f, 1f);
        a.SetDestination(goal);
        b.SetDestination(goal);

        float closest = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            _runner.Step();
            // The first six steps are left out because the second case starts the agents 0.5
            // apart, already under the 0.6 limit, and they need a moment to separate.
            if (i > 5) closest = MathF.Min(closest, Flat(a.Transform.Position, b.Transform.Position));
        }
        // The resting places are taken after 600 steps and compared with those two seconds later,
        // so agents that keep nudging each other around the goal fail.
        var restA = a.Transform.Position;
        var restB = b.Transform.Position;
        _runner.Run(2f);

        Assert.True(Flat(a.Transform.Position, b.Transform.Position) >= 2f * RADIUS - 0.02f);
        Assert.True(closest >= 2f * RADIUS - 0.1f, $"they came {closest:0.00} apart");
        Assert.True(Arrived(a) && Arrived(b));
        Assert.InRange(Flat(restA, a.Transform.Position), 0f, 0.01f);
        Assert.InRange(Flat(restB, b.Transform.Position), 0f, 0.01f);
        Assert.Equal(Vector3.Zero, a.Velocity);
        Assert.Equal(Vector3.Zero, b.Velocity);
        Assert.InRange(Flat(a.Transform.Position, goal), 0f, 1.5f);
        Assert.InRange(Flat(b.Transform.Position, goal), 0f, 1.5f);
    }

    [Fact]
    public void FourAgentsSentToAStandingRingEachStopAtTheirOwnPlace()
    {
        var spots = new[] { new Vector3(-5.8f, 0f, 1.55f), new Vector3(5.8f, 0f, -1.55f), new Vector3(-1.55f, 0f, 5.8f), new Vector3(4.24f, 0f, 4.24f) };
        // They start bunched together in a line, so their ways cross.
        var agents = new NavAgent[4];
        for (int i = 0; i < 4; i++)
        {
            // Neighbours start 0.4 apart, closer than the 0.7 at which they touch, so they must
            // also spread out on the way.
            agents[i] = Agent(new Vector3(-0.6f + 0.4f * i, 0f, -8f));
            agents[i].SetDestination(spots[i]);
        }

        Assert.True(_runner.RunUntil(() => agents.All(Arrived), 60 * 10));

        for (int i = 0; i < 4; i++)
            Assert.InRange(Flat(agents[i].Transform.Position, spots[i]), 0f, 0.5f);
    }

    [Fact]
    public void AgentsStepAsideForAnObstacleThatWalksThroughThem()
    {
        var standing = Agent(new Vector3(0f, 0f, 0f));
        var player = new GameObject("player");
        player.Transform.Position = new Vector3(-3f, 0f, 0.1f);
        player.AddComponent<NavObstacle>().Radius = 0.3f;
        _runner.Step();

        for (int i = 0; i < 120; i++)
        {
            // 120 moves of 0.05 take the player from x = -3 to x = 3. It passes 0.1 beside the
            // agent's starting point, so the required 0.59 holds only if the agent gives way.
            player.Transform.Position += new Vector3(3f / 60f, 0f, 0f);
            _runner.Step();
            Assert.True(Flat(player.Transform.Position, standing.Transform.Position) >= RADIUS + 0.3f - 0.06f);
        }
    }

    [Fact]
    public void AnAgentWithoutARadiusTakesNoPartInKeepingApart()
    {
        var a = Agent(Vector3.Zero);
        var b = Agent(Vector3.Zero);
        // Both radii are cleared before the first step, so the agents never run with one and must
        // stay on exactly the same point.
        b.Radius = 0f;
        a.Radius = 0f;
        _runner.Run(0.5f);
        Assert.Equal(a.Transform.Position, b.Transform.Position);
    }
}
