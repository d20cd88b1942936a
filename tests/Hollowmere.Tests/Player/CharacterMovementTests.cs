/*
 * Tests CharacterMovement on the ground and in the air. Make builds a character standing on the
 * ground, Stick feeds it input as seen by an unrotated camera, and Frame lets the motor run. The
 * air tests skip the frames and call UpdateVelocity directly with a chosen velocity, so that the
 * result of a single step can be calculated exactly.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;
using Hollowmere.Player;

namespace Hollowmere.Tests.Player;

public class CharacterMovementTests : PlayerTest
{
    private CharacterMovement Make(OrientationMethod orientation, float yawDegrees = 0f)
    {
        var go = new GameObject("Mover", Runner.World);
        // The object stays inactive until the capsule and the orientation are set, so the
        // components start running with their final values.
        go.SetActive(false);
        go.Transform.Rotation = Quat.Euler(0f, yawDegrees, 0f);
        var motor = go.AddComponent<CharacterMotor>();
        motor.Capsule.Radius = 0.3f;
        motor.Capsule.Height = 1.2f;
        // The centre lies at half the height of 1.2, which puts the bottom of the capsule at the
        // object's position.
        motor.Capsule.Center = new Vector3(0f, 0.6f, 0f);
        var movement = go.AddComponent<CharacterMovement>();
        movement.OrientationMethod = orientation;
        go.SetActive(true);
        Frame(3); // settle onto the ground
        return movement;
    }

    /// <summary>
    /// With an identity camera rotation, stick right means world +X and stick forward means world
    /// +Z.
    /// </summary>
    private static void Stick(CharacterMovement movement, float x, float y) =>
        movement.SetInputs(new PlayerCharacterInputs { MoveAxisRight = x, MoveAxisForward = y, CameraRotation = Quaternion.Identity });

    /// <summary>
    /// The starting yaw differs while the expected direction does not, because input follows the
    /// camera and not the way the character faces.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(200f)]
    public void FullForwardInputOnFlatGroundHeadsForWorldPlusZAtTheStableSpeed(float yaw)
    {
        var movement = Make(OrientationMethod.TowardsCamera, yaw);
        Assert.True(movement.Motor!.GroundingStatus.IsStableOnGround);
        Stick(movement, 0f, 1f);

        Frame(10); // 0.2 s: 95% of the way
        var v = movement.Motor.Velocity;
        // The speed approaches 10 exponentially at a rate of 15 per second. After 0.2 s the
        // exponent is -3, which gives 10 * (1 - 0.0498), or about 9.50.
        Assert.Equal(10f * (1f - MathF.Exp(-3f)), v.Z, 2);
        Assert.Equal(0f, v.X, 3);

        Frame(40);
        Assert.Equal(10f, movement.Motor.Velocity.Z, 2);
        Assert.True(movement.Transform.Position.Z > 4f);
    }

    [Fact]
    public void TheStickIsClampedToFullDeflection()
    {
        var movement = Make(OrientationMethod.TowardsCamera);
        // The input has length 5 and is scaled as a whole to (0.6, 0.8). Limiting each axis by
        // itself would give (1, 1) and change the direction.
        Stick(movement, 3f, 4f);
        Assert.Equal(1f, movement.MoveInputVector.Length(), 4);
        Assert.Equal(new Vector3(0.6f, 0f, 0.8f), movement.MoveInputVector);
    }

    [Fact]
    public void ZeroInputStopsTheCharacter()
    {
        var movement = Make(OrientationMethod.TowardsMovement);
        Stick(movement, 1f, 0f);
        Frame(30);
        Stick(movement, 0f, 0f);
        Frame(30);
        Assert.True(movement.Motor!.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void TowardsMovementFacesTheWalkAndKeepsTheFacingWhenReleased()
    {
        var movement = Make(OrientationMethod.TowardsMovement);
        Stick(movement, 1f, 0f);
        Frame(50);
        Assert.True(Vector3.Dot(movement.Transform.Forward, Vector3.UnitX) > 0.99f);

        Stick(movement, 0f, 0f);
        // A zero look vector means there is no direction to turn to, so the last facing is kept.
        Assert.Equal(Vector3.Zero, movement.LookInputVector);
        Frame(50);
        Assert.True(Vector3.Dot(movement.Transform.Forward, Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void TowardsCameraAlwaysFacesWorldPlusZ()
    {
        var movement = Make(OrientationMethod.TowardsCamera, yawDegrees: 120f);
        Stick(movement, 1f, 0f);
        Frame(60);
        Assert.True(Vector3.Dot(movement.Transform.Forward, Vector3.UnitZ) > 0.99f);
        // The character moves sideways at almost full speed while it faces +Z, so facing and
        // movement are independent in this mode.
        Assert.True(movement.Motor!.Velocity.X > 9f);
    }

    [Fact]
    public void TurningToFaceBackwardsTurnsRoundInsteadOfStalling()
    {
        var movement = Make(OrientationMethod.TowardsMovement);
        // The character starts out facing +Z, so the target is exactly opposite. Blending two
        // opposite directions can cancel out and leave no direction to turn to, which is the stall
        // this test guards against.
        Stick(movement, 0f, -1f);
        Frame(60);
        Assert.True(Vector3.Dot(movement.Transform.Forward, -Vector3.UnitZ) > 0.99f);
    }

    [Fact]
    public void ALookInputAboveTheCharacterTiltsItsFacing()
    {
        var movement = Make(OrientationMethod.TowardsMovement);
        // The field is set directly because Stick, with its level camera, gives only level
        // directions.
        movement._lookInputVector = new Vector3(0f, 1f, 1f);
        Frame(1);
        Assert.True(movement.Transform.Forward.Y > 0.01f);
    }

    [Fact]
    public void InTheAirPushingAlongAFastVelocityAddsNoSpeedButSteersSideways()
    {
        var movement = Make(OrientationMethod.TowardsCamera);
        movement.Motor!.SetPosition(new Vector3(0f, 20f, 0f)); // nothing under the feet any more
        // No frame runs after the move, so SetPosition itself has to refresh the grounding status.
        Assert.False(movement.Motor.GroundingStatus.IsStableOnGround);
        // Drag scales the whole velocity after input and gravity have been added, so each expected
        // value below carries this factor.
        float dragFactor = 1f / (1f + movement.Drag * TICK);

        Stick(movement, 0f, 1f);
        // A speed of 20 is already above the air speed of 15. Pushing the same way adds nothing,
        // but the excess is not cut off either: only drag slows it, while gravity adds -30 * TICK.
        var v = new Vector3(0f, 0f, 20f);
        movement.UpdateVelocity(ref v, TICK);
        Assert.Equal(20f * dragFactor, v.Z, 4);
        Assert.Equal(-30f * TICK * dragFactor, v.Y, 4);

        Stick(movement, 1f, 0f);
        v = new Vector3(0f, 0f, 20f);
        movement.UpdateVelocity(ref v, TICK);
        // Across the flight direction there is no speed yet, so the full 15 * TICK is added while
        // the forward part stays as it was.
        Assert.Equal(15f * TICK * dragFactor, v.X, 4);
        Assert.Equal(20f * dragFactor, v.Z, 4);
    }

    [Fact]
    public void InTheAirSteeringIsLimitedToTheAirSpeed()
    {
        var movement = Make(OrientationMethod.TowardsCamera);
        movement.Motor!.SetPosition(new Vector3(0f, 20f, 0f));
        Stick(movement, 0f, 1f);
        // One full step would add 15 * 0.02 = 0.3 and reach 15.2. The gain stops at 15, and drag
        // is then applied to that value.
        var v = new Vector3(0f, 0f, 14.9f);
        movement.UpdateVelocity(ref v, TICK);
        Assert.Equal(15f / (1f + movement.Drag * TICK), v.Z, 4);
    }

    [Fact]
    public void IgnoredCollidersDoNotBlockTheMotor()
    {
        var movement = Make(OrientationMethod.TowardsCamera);
        var wall = new GameObject("Wall", Runner.World).AddComponent<BoxCollider>();
        Assert.True(movement.IsColliderValidForCollisions(wall));
        movement.IgnoredColliders.Add(wall);
        Assert.False(movement.IsColliderValidForCollisions(wall));
    }
}
