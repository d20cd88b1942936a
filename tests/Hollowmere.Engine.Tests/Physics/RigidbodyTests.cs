/*
 * Drops, throws and stacks rigid bodies and checks where they end up and whether they fall asleep.
 * Body attaches a Rigidbody to the object of an existing collider, so a test first makes the shape
 * and then sets it moving by force, velocity or gravity. The runner is stepped at 0.02 seconds
 * over flat ground at height 0 until the bodies sleep or a step limit is reached. Assertions use
 * ranges or rounding where contacts decide the result, and exact values where the simulation must
 * leave a value alone or bring it to zero.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;

namespace Hollowmere.Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private readonly HeadlessRunner _runner = new(frameTime: 0.02f);

    public RigidbodyTests() => _runner.World.Physics.Ground = HeightFieldGround.Flat(200f);

    public void Dispose() => _runner.Dispose();

    /// <summary>
    /// The body is added to the shape's own object, so it shares that object's transform and name;
    /// the name turns up in error messages.
    /// </summary>
    private static Rigidbody Body(Collider shape)
    {
        var body = shape.GameObject.AddComponent<Rigidbody>();
        return body;
    }

    [Fact]
    public void A_body_thrown_with_an_impulse_lands_slides_and_rests()
    {
        var box = Body(Scenes.Box("loot", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f)));
        // VelocityChange sets the speed without regard to mass: 10 upwards gives about 2.04
        // seconds of flight, and 2 sideways gives about 4 units in that time.
        box.AddForce(new Vector3(2f, 10f, 0f), ForceMode.VelocityChange);
        float peak = 0f;
        bool landed = false;
        for (int i = 0; i < 250 && !box.IsSleeping; i++)
        {
            _runner.Step();
            peak = MathF.Max(peak, box.Transform.Position.Y);
            // The box starts in contact with the ground, so touches during the first eleven steps
            // do not count as a landing.
            landed |= box.IsTouching && i > 10;
        }
        Assert.True(landed);
        Assert.True(box.IsSleeping, "the box should come to rest");
        Assert.InRange(peak, 4.5f, 5.5f);                      // v²/2g = 5.1 above its start
        Assert.Equal(0.25f, box.Transform.Position.Y, 2);      // lying on the ground
        Assert.InRange(box.Transform.Position.X, 3f, 6f);      // flew about 4 units, slid a little
        Assert.Equal(Vector3.Zero, box.Velocity);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.6f, 2)]
    public void Bounciness_sets_how_often_a_dropped_ball_bounces(float bounciness, int minBounces)
    {
        var ball = Body(Scenes.Sphere("ball", new Vector3(0f, 5f, 0f), 0.5f));
        ball.Bounciness = bounciness;
        int bounces = 0;
        float lastVy = 0f;
        for (int i = 0; i < 400; i++)
        {
            _runner.Step();
            // A bounce is a change from falling to rising faster than 0.5 between two steps;
            // slower upward movement while settling is not counted.
            if (lastVy < 0f && ball.Velocity.Y > 0.5f) bounces++;
            lastVy = ball.Velocity.Y;
        }
        Assert.True(bounces >= minBounces, $"{bounces} bounces");
        // A minimum of 0 means exactly none, since the check above would accept any count.
        if (minBounces == 0) Assert.Equal(0, bounces);
        Assert.True(ball.IsSleeping);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_body_lands_on_a_static_collider_and_a_tilted_box_settles_flat()
    {
        Scenes.Box("table", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f));
        var crate = Body(Scenes.Box("crate", new Vector3(0f, 4f, 0f), new Vector3(0.5f, 0.5f, 0.5f)));
        crate.Transform.Rotation = Quat.Euler(30f, 0f, 20f);
        // The result is not used here, because the next assertion asks the same question. The
        // crate's half size of 0.25 on a table top at 1 puts its centre near 1.25.
        _runner.RunUntil(() => crate.IsSleeping, 500);
        Assert.True(crate.IsSleeping);
        Assert.InRange(crate.Transform.Position.Y, 1.22f, 1.28f);
        var up = Vector3.Transform(Vector3.UnitY, crate.Transform.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, crate.Transform.Rotation);
        var fwd = Vector3.Transform(Vector3.UnitZ, crate.Transform.Rotation);
        // The box may come to rest on any of its six faces, so the axis closest to vertical is
        // taken, up or down. More than 0.99 means a tilt of less than about 8 degrees.
        float flat = MathF.Max(MathF.Abs(up.Y), MathF.Max(MathF.Abs(right.Y), MathF.Abs(fwd.Y)));
        Assert.True(flat > 0.99f, $"a face should point up ({flat})");
    }

    [Fact]
    public void Collision_layers_let_a_body_fall_through_colliders_it_ignores()
    {
        Scenes.Box("tree", new Vector3(0f, 2f, 0f), new Vector3(2f, 4f, 2f), layer: 6);
        var stack = Body(Scenes.Sphere("stack", new Vector3(0f, 6f, 0f), 0.2f));
        // Clears the tree's layer for this body alone. Had it landed on the tree, whose top is at
        // 4, its centre would rest at 4.2.
        stack.CollisionLayers = ~(1 << 6);
        Assert.True(_runner.RunUntil(() => stack.IsSleeping, 300));
        Assert.Equal(0.2f, stack.Transform.Position.Y, 2); // on the ground, not on the tree's top
    }

    [Fact]
    public void Gravity_scale_drag_kinematic_and_zeroing()
    {
        var a = Body(Scenes.Sphere("a", new Vector3(0f, 50f, 0f), 0.1f));
        var b = Body(Scenes.Sphere("b", new Vector3(5f, 50f, 0f), 0.1f));
        var k = Body(Scenes.Sphere("k", new Vector3(10f, 50f, 0f), 0.1f));
        b.GravityScale = 3f;
        k.IsKinematic = true;
        k.Velocity = new Vector3(0f, -10f, 0f);
        // Half a second of gravity gives about -4.9 for the plain body and three times that for
        // the scaled one.
        _runner.Step(25); // half a second
        Assert.Equal(-9.81f * 0.5f, a.Velocity.Y, 1);
        Assert.Equal(-9.81f * 1.5f, b.Velocity.Y, 1);
        // Compared without tolerance: the body has a velocity of -10 and must still not move at
        // all.
        Assert.Equal(50f, k.Transform.Position.Y); // physics leaves kinematic bodies alone

        // Drag times the tick is 20. Taking off that fraction of the speed directly would reverse
        // and enlarge it, so this also checks that strong drag stays stable.
        a.Drag = 1000f;
        _runner.Step(5);
        Assert.True(MathF.Abs(a.Velocity.Y) < 0.5f);

        // Speed and gravity are removed first, so what follows comes from the applied forces
        // alone.
        b.Velocity = Vector3.Zero;
        b.UseGravity = false;
        b.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);   // mass 2: 2 units/s
        // Set after the impulse on purpose: the speed of 4 was reached with the earlier mass and
        // must not change, while the force below is divided by the new mass.
        b.Mass = 2f;
        Assert.Equal(4f, b.Velocity.X, 3); // the impulse used the mass at the time
        b.AddForce(new Vector3(100f, 0f, 0f));                     // a force over one tick: 100/2 × 0.02
        _runner.Step();
        Assert.Equal(5f, b.Velocity.X, 3);
    }

    [Fact]
    public void Mass_must_be_positive()
    {
        var body = Body(Scenes.Sphere("stack", Vector3.Zero, 0.1f));
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        Assert.Contains("'stack'", ex.Message);
    }

    [Fact]
    public void Two_boxes_dropped_onto_each_other_come_to_rest_stacked()
    {
        var bottom = Body(Scenes.Box("bottom", new Vector3(0f, 1f, 0f), Vector3.One));
        // Offset by 0.2 so that the boxes do not meet exactly centred; the upper one must stay on
        // top all the same. Stacked unit boxes have their centres at 0.5 and 1.5.
        var top = Body(Scenes.Box("top", new Vector3(0.2f, 3f, 0f), Vector3.One));
        for (int i = 0; i < 400 && !(bottom.IsSleeping && top.IsSleeping); i++) _runner.Step();

        Assert.True(bottom.IsSleeping && top.IsSleeping, "both boxes should come to rest");
        Assert.Equal(0.5f, bottom.Transform.Position.Y, 1);
        Assert.InRange(top.Transform.Position.Y, 1.4f, 1.55f); // on the bottom box, not inside it
        Assert.InRange(top.Transform.Position.X, 0f, 0.5f);    // still above it
    }

    [Fact]
    public void A_sleeping_body_is_woken_and_pushed_by_a_fast_one()
    {
        var resting = Body(Scenes.Sphere("resting", new Vector3(0f, 0.5f, 0f), 0.5f));
        // The body has to be asleep before the second one exists, otherwise the test would not
        // show that a hit wakes it.
        for (int i = 0; i < 100 && !resting.IsSleeping; i++) _runner.Step();
        Assert.True(resting.IsSleeping);

        var ball = Body(Scenes.Sphere("ball", new Vector3(-3f, 0.5f, 0f), 0.5f));
        // The centres are 3 apart and touch at 1, so the ball covers a gap of 2 in about a third
        // of a second, well within the 60 steps that follow.
        ball.Velocity = new Vector3(6f, 0f, 0f);
        for (int i = 0; i < 60; i++) _runner.Step();
        Assert.True(resting.Transform.Position.X > 0.5f, $"the struck ball moved to {resting.Transform.Position.X}");
        // Touching spheres are 1 apart; 0.05 of overlap is tolerated.
        Assert.True(Vector3.Distance(resting.Transform.Position, ball.Transform.Position) >= 0.95f);
    }

    [Fact]
    public void A_hundred_stacks_settle_without_passing_through_each_other()
    {
        // Each body is kept with the radius of the largest sphere that fits inside its shape,
        // which the overlap check at the end needs.
        var bodies = new List<(Rigidbody Body, float Radius)>();
        // The fixed seed gives the same heap on each run, so a failure can be repeated.
        var random = new Random(7);
        for (int i = 0; i < 100; i++)
        {
            // A heap dropped into a small patch, so many of them land on each other.
            var p = new Vector3((float)random.NextDouble() * 3f, 1f + i * 0.3f, (float)random.NextDouble() * 3f);
            bool box = i % 2 == 0;
            var shape = box ? (Collider)Scenes.Box("stack" + i, p, new Vector3(0.5f, 0.5f, 0.5f)) : Scenes.Sphere("stack" + i, p, 0.3f);
            var body = Body(shape);
            body.AddForce(new Vector3((float)random.NextDouble() - 0.5f, 0f, (float)random.NextDouble() - 0.5f), ForceMode.VelocityChange);
            bodies.Add((body, box ? 0.25f : 0.3f));
        }
        // Allows 30 simulated seconds but stops as soon as all bodies sleep.
        for (int i = 0; i < 1500 && !bodies.TrueForAll(b => b.Body.IsSleeping); i++) _runner.Step();

        // Up to five bodies may still be awake, as a few in a large heap can keep shifting.
        Assert.True(bodies.Count(b => b.Body.IsSleeping) >= 95, $"the heap should settle: {bodies.Count(b => b.Body.IsSleeping)} asleep");
        for (int i = 0; i < bodies.Count; i++)
        {
            var pi = bodies[i].Body.Transform.Position;
            Assert.True(pi.Y > 0.2f, $"stack {i} sank into the ground at {pi}");
            // Starting at i + 1 compares each pair once and never a body with itself.
            for (int j = i + 1; j < bodies.Count; j++)
            {
                // Two boxes must stay more than 0.4 apart, two spheres more than 0.48 and a mixed
                // pair more than 0.44.
                float apart = Vector3.Distance(pi, bodies[j].Body.Transform.Position);
                // Inner spheres of the shapes: two bodies may touch, never sit inside each other.
                Assert.True(apart > (bodies[i].Radius + bodies[j].Radius) * 0.8f, $"stacks {i} and {j} overlap: {apart:F2} apart");
            }
        }
    }
}
