/*
 * Runs a capsule character against ground, walls, ledges and water, with a controller that hands
 * the motor a velocity chosen by the test. Character builds the capsule and returns motor and
 * controller together, so that a test can change velocity or ignored colliders halfway through a
 * run. Each test places its scenery, steps the world in ticks of 0.02 seconds, and compares the
 * final position with the distance the velocity would cover unhindered. Tests that need slopes or
 * sea replace the flat ground set by the constructor before they create the character.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Physics;

namespace Hollowmere.Engine.Tests.Physics;

public sealed class CharacterMotorTests : IDisposable
{
    private readonly HeadlessRunner _runner = new(frameTime: 0.02f);

    public CharacterMotorTests() => _runner.World.Physics.Ground = HeightFieldGround.Flat(200f);

    public void Dispose() => _runner.Dispose();

    private static (CharacterMotor motor, ConstantController controller) Character(Vector3 at, Vector3 velocity)
    {
        var go = new GameObject("player") { Layer = 9 };
        go.Transform.Position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        // With height 2 and centre 1 the capsule's lowest point lies at the object's own position,
        // so the Y values asserted in the tests are the height of the feet.
        capsule.Center = new Vector3(0f, 1f, 0f);
        var motor = go.AddComponent<CharacterMotor>();
        var controller = new ConstantController { Velocity = velocity };
        motor.CharacterController = controller;
        return (motor, controller);
    }

    [Fact]
    public void Asks_its_controller_once_per_tick_and_moves_by_the_velocity()
    {
        var (motor, controller) = Character(Vector3.Zero, new Vector3(0f, 0f, 5f));
        _runner.World.Step(0.1f); // five ticks
        Assert.Equal(5, controller.RotationCalls);
        Assert.Equal(5, controller.VelocityCalls);
        // Five ticks of 0.02 seconds at 5 units per second make 0.5.
        Assert.Equal(0.5f, motor.Transform.Position.Z, 3);
        Assert.True(motor.GroundingStatus.IsStableOnGround);
        Assert.Equal(Vector3.UnitY, motor.GroundingStatus.GroundNormal);
    }

    [Fact]
    public void Slides_along_a_wall_it_walks_into_at_an_angle()
    {
        // The wall runs from z = -20 to 20, so the 9 units walked in three seconds never reach its
        // end.
        Scenes.Box("wall", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 40f));
        var (motor, _) = Character(Vector3.Zero, new Vector3(3f, 0f, 3f));
        _runner.Run(3f);
        var p = motor.Transform.Position;
        Assert.InRange(p.X, 1.9f, 2.01f); // the wall's face is at 2.5, the capsule's radius 0.5
        Assert.InRange(p.Z, 8.5f, 9.01f); // kept its speed along the wall
        // The controller still asks for 3 along x; the motor reports what is left after the
        // collision.
        Assert.Equal(0f, motor.Velocity.X, 3);
    }

    [Fact]
    public void Stops_at_a_box_and_passes_colliders_its_controller_ignores()
    {
        var crate = Scenes.Box("crate", new Vector3(0f, 0.5f, 4f), new Vector3(2f, 1f, 2f));
        var (motor, controller) = Character(Vector3.Zero, new Vector3(0f, 0f, 4f));
        _runner.Run(2f);
        // The crate's near face is at z = 3, and the capsule's radius of 0.5 stops the centre at
        // 2.5.
        Assert.InRange(motor.Transform.Position.Z, 2.4f, 2.51f);
        Assert.Equal(0f, motor.Velocity.Z, 3);

        controller.Ignored.Add(crate);
        _runner.Run(2f);
        // Past z = 5.5 the capsule has cleared the crate's far face at 5, so it went through and
        // did not merely sink in.
        Assert.True(motor.Transform.Position.Z > 6f);
    }

    [Fact]
    public void Collidable_layers_and_triggers_do_not_block()
    {
        Scenes.Box("area", new Vector3(0f, 1f, 3f), new Vector3(2f, 2f, 2f), trigger: true);
        Scenes.Box("other layer", new Vector3(0f, 1f, 6f), new Vector3(2f, 2f, 2f), layer: 4);
        var (motor, _) = Character(Vector3.Zero, new Vector3(0f, 0f, 5f));
        // Clears bit 4 alone, the layer of the second box. Two seconds at speed 5 cover 10 units,
        // so ending beyond 9 means that neither box held the character up.
        motor.CollidableLayers = ~(1 << 4);
        _runner.Run(2f);
        Assert.True(motor.Transform.Position.Z > 9f);
    }

    [Fact]
    public void Stays_on_the_ground_up_and_down_a_slope_and_over_a_small_step()
    {
        // Ground rising 0.3 per unit along z (about 17°), then a deck 0.3 higher than the slope's top.
        var field = new HeightFieldGround(-10f, -10f, 10f, 2, 4, [0f, 0f, 0f, 0f, 3f, 3f, 3f, 3f]);
        // The rows lie at z = -10, 0, 10 and 20 with heights 0, 0, 3 and 3: level, then the slope,
        // then level again.
        _runner.World.Physics.Ground = field;
        // Covers z = 14 to 18 with its top at 3.3, which leaves a step of 0.3 above the level
        // ground.
        var deck = Scenes.Box("deck", new Vector3(0f, 3.15f, 16f), new Vector3(4f, 0.3f, 4f));
        deck.Walkable = true;

        var (motor, controller) = Character(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 4f));
        bool alwaysStable = true;
        // 250 steps at speed 4 cover at most 20 units, from z = -5 to 15, which ends the walk on
        // the deck.
        for (int i = 0; i < 250; i++)
        {
            _runner.Step();
            // One tick without stable ground is enough to fail the test, so a short hop at a bend
            // or at the step shows up.
            alwaysStable &= motor.GroundingStatus.IsStableOnGround;
            var p = motor.Transform.Position;
            // The bends at z = 0 and z = 10 are left out, as the round capsule need not follow the
            // slope's line exactly there.
            if (p.Z > 0.5f && p.Z < 9.5f) Assert.Equal(0.3f * p.Z, p.Y, 1);
        }
        Assert.True(alwaysStable);
        Assert.True(motor.Transform.Position.Z > 14f && motor.Transform.Position.Z < 18f);
        Assert.Equal(3.3f, motor.Transform.Position.Y, 2); // on the deck

        controller.Velocity = new Vector3(0f, 0f, -4f);   // and back down
        _runner.Run(4f);
        Assert.True(motor.GroundingStatus.IsStableOnGround);
        // The way back can end on the level part below z = 0, where the slope's formula would give
        // a negative height.
        Assert.Equal(MathF.Max(0f, 0.3f * motor.Transform.Position.Z), motor.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_ledge_higher_than_a_step_blocks_and_a_falling_character_lands()
    {
        // Its top is at 1. Walkable does not make it climbable from the side: the character has to
        // stay in front with its feet at 0.
        var ledge = Scenes.Box("ledge", new Vector3(0f, 0.5f, 5f), new Vector3(4f, 1f, 4f));
        ledge.Walkable = true;
        var (motor, controller) = Character(Vector3.Zero, new Vector3(0f, 0f, 4f));
        _runner.Run(2f);
        Assert.InRange(motor.Transform.Position.Z, 2.4f, 3.01f);
        Assert.Equal(0f, motor.Transform.Position.Y, 3);

        motor.SetPosition(new Vector3(10f, 5f, 0f));
        // The fall comes from the controller's own velocity: 5 units at 10 per second take half of
        // the one second run.
        controller.Velocity = new Vector3(0f, -10f, 0f);
        _runner.Run(1f);
        Assert.Equal(0f, motor.Transform.Position.Y, 3);
        Assert.True(motor.GroundingStatus.IsStableOnGround);
    }

    [Fact]
    public void Keeps_out_of_the_sea_but_slides_along_the_shore()
    {
        // Land for z < 5, sea floor beyond.
        var heights = new float[101 * 101];
        // Row z lies at world z - 50, so the last land row is at 5 and the first sea row at 6. The
        // ground falls from 0 to -2 between them and crosses the walkable limit of -0.5 at z =
        // 5.25.
        for (int z = 0; z < 101; z++)
            for (int x = 0; x < 101; x++)
                heights[z * 101 + x] = z - 50 > 5 ? -2f : 0f;
        var field = new HeightFieldGround(-50f, -50f, 1f, 101, 101, heights) { WalkableAbove = -0.5f };
        _runner.World.Physics.Ground = field;
        var (motor, _) = Character(Vector3.Zero, new Vector3(2f, 0f, 4f));
        _runner.Run(3f);
        var p = motor.Transform.Position;
        Assert.InRange(p.Z, 5f, 5.6f);   // at the water's edge
        Assert.InRange(p.X, 5.5f, 6.01f); // still moving along it
        Assert.InRange(p.Y, -0.5f, 0f);  // on the wet sand of the shore, never below the walkable line
    }

    [Fact]
    public void Crosses_the_sea_on_a_bridge_deck_and_cannot_step_off_its_side()
    {
        // Land for z < 5 and z > 15, sea between; a walkable deck 3 wide spans the water.
        var heights = new float[41 * 41];
        for (int z = 0; z < 41; z++)
            for (int x = 0; x < 41; x++)
                heights[z * 41 + x] = z - 20 > 5 && z - 20 < 15 ? -2f : 0f;
        _runner.World.Physics.Ground = new HeightFieldGround(-20f, -20f, 1f, 41, 41, heights) { WalkableAbove = -0.5f };
        // The top is at height 0, level with the land. The deck runs from z = 4 to 16 and so
        // overlaps the shores, which end at 5 and 15, by one unit each.
        var deck = Scenes.Box("bridge", new Vector3(0f, -0.1f, 10f), new Vector3(3f, 0.2f, 12f));
        deck.Walkable = true;

        var (motor, controller) = Character(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 5f));
        _runner.Run(4f);
        Assert.True(motor.Transform.Position.Z > 17f, "walked across");
        Assert.True(motor.GroundingStatus.IsStableOnGround);

        motor.SetPosition(new Vector3(0f, 0f, 10f)); // mid-bridge, then sideways
        controller.Velocity = new Vector3(5f, 0f, 0f);
        // Unhindered this would carry the character 10 units sideways, far beyond the edge at x =
        // 1.5.
        _runner.Run(2f);
        Assert.InRange(motor.Transform.Position.X, 1.2f, 1.51f); // stopped at the deck's edge
        Assert.Equal(0f, motor.Transform.Position.Y, 3);
    }
}
