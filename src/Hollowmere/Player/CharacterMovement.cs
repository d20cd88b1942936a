/*
 * Turns stick input into the avatar's facing and velocity. SetInputs stores a world-space move
 * vector and look vector; the motor later calls UpdateRotation and UpdateVelocity, which read them
 * and change the values passed by reference. The vectors stay in force until they are written
 * again, so stopping takes a SetInputs call with a centred stick, and such a call also replaces
 * what a ritual wrote. Without a motor, these three methods do nothing.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;

namespace Hollowmere.Player;

/// <summary>
/// The avatar's movement controller on the kinematic character motor. Every physics tick the motor
/// asks it for a rotation (turn smoothly towards the look direction, keep the up axis straight)
/// and a velocity (on stable ground, approach the input speed along the surface; in the air,
/// limited steering, gravity and drag). The corruption's speed changes rewrite
/// <see cref="MaxStableMoveSpeed"/>; rituals write the look and move vectors directly.
/// </summary>
public sealed class CharacterMovement : CharacterComponent, ICharacterController
{
    /// <summary>
    /// May be set before Awake, which otherwise looks on the same object. Awake also registers this
    /// controller with the motor, so a motor assigned later is not hooked up here.
    /// </summary>
    public CharacterMotor? Motor;

    public float MaxStableMoveSpeed = 10f;
    public float StableMovementSharpness = 15f;
    public float OrientationSharpness = 10f;
    public OrientationMethod OrientationMethod = OrientationMethod.TowardsCamera;

    public float MaxAirMoveSpeed = 15f;
    public float AirAccelerationSpeed = 15f;
    public float Drag = 0.1f;

    public List<Collider> IgnoredColliders = new();
    public BonusOrientationMethod BonusOrientationMethod = BonusOrientationMethod.None;
    public float BonusOrientationSharpness = 10f;
    public Vector3 Gravity = new(0f, -30f, 0f);

    public GameObject? MeshRoot;
    public GameObject? CameraFollowPoint;

    public CharacterState CurrentCharacterState { get; private set; }

    /// <summary>World-space movement wanted, length at most 1.</summary>
    internal Vector3 _moveInputVector;

    /// <summary>World-space direction to face; zero keeps the current facing.</summary>
    internal Vector3 _lookInputVector;

    public Vector3 MoveInputVector => _moveInputVector;
    public Vector3 LookInputVector => _lookInputVector;

    protected override void Awake()
    {
        CurrentCharacterState = CharacterState.Default;
        Motor ??= GetComponent<CharacterMotor>();
        if (Motor != null) Motor.CharacterController = this;
    }

    /// <summary>Takes the latest stick input.</summary>
    public void SetInputs(in PlayerCharacterInputs inputs)
    {
        if (CurrentCharacterState != CharacterState.Default || Motor == null) return;

        // Clamping stops diagonals from being faster: (1, 1) becomes about (0.71, 0.71). Shorter
        // pushes keep their length and so walk slower.
        var moveInput = Mathx.ClampMagnitude(new Vector3(inputs.MoveAxisRight, 0f, inputs.MoveAxisForward), 1f);
        var up = Motor.CharacterUp;
        // A default-initialised input struct holds an all-zero quaternion, which is not a
        // rotation.
        var camera = IsZero(inputs.CameraRotation) ? Quaternion.Identity : inputs.CameraRotation;
        var planar = Mathx.NormalizedOrZero(Mathx.ProjectOnPlane(Vector3.Transform(Vector3.UnitZ, camera), up));
        // A camera looking straight down has no forward part in the ground plane; its up axis then
        // gives the heading.
        if (planar == Vector3.Zero)
            planar = Mathx.NormalizedOrZero(Mathx.ProjectOnPlane(Vector3.Transform(Vector3.UnitY, camera), up));

        _moveInputVector = Vector3.Transform(moveInput, Quat.LookRotation(planar, up));
        // With TowardsMovement a centred stick gives zero, which keeps the current facing;
        // otherwise the avatar faces the camera's heading even at rest.
        _lookInputVector = OrientationMethod switch
        {
            OrientationMethod.TowardsMovement => DirectionMath.NormalizedOrZero(_moveInputVector),
            _ => planar,
        };
    }

    public void UpdateRotation(ref Quaternion currentRotation, float deltaTime)
    {
        if (CurrentCharacterState != CharacterState.Default || Motor == null) return;

        if (_lookInputVector.LengthSquared() > 0f && OrientationSharpness > 0f)
        {
            // The exponential weight keeps the turning rate nearly independent of tick length:
            // sharpness 10 over 0.02 s closes about 18% of the gap.
            var smoothed = DirectionMath.Slerp(Motor.CharacterForward, _lookInputVector, 1f - MathF.Exp(-OrientationSharpness * deltaTime));
            smoothed = DirectionMath.NormalizedOrZero(smoothed);
            // A zero blend (exactly opposite, zero-length) keeps the facing rather than snapping to the identity.
            if (smoothed != Vector3.Zero) currentRotation = Quat.LookRotation(smoothed, Motor.CharacterUp);
        }

        var currentUp = Vector3.Transform(Vector3.UnitY, currentRotation);
        float k = 1f - MathF.Exp(-BonusOrientationSharpness * deltaTime);
        switch (BonusOrientationMethod)
        {
            // Off stable ground this guard fails and the same method falls to the gravity case
            // below.
            case BonusOrientationMethod.TowardsGroundSlopeAndGravity when Motor.GroundingStatus.IsStableOnGround:
            {
                float radius = Motor.Capsule.Radius;
                // Centre of the capsule's lower sphere, taken before the tilt; the position is
                // rebuilt from it afterwards.
                var bottomCentre = Motor.TransientPosition + currentUp * radius;
                var smoothedNormal = DirectionMath.Slerp(Motor.CharacterUp, Motor.GroundingStatus.GroundNormal, k);
                currentRotation = Quat.FromToRotation(currentUp, smoothedNormal) * currentRotation;
                // Turn about the bottom of the capsule, so the feet stay where they stand.
                Motor.TransientPosition = bottomCentre + Vector3.Transform(-Vector3.UnitY, currentRotation) * radius;
                break;
            }
            case BonusOrientationMethod.TowardsGravity:
            case BonusOrientationMethod.TowardsGroundSlopeAndGravity:
                currentRotation = StraightenTowards(currentRotation, currentUp, Mathx.NormalizedOrZero(-Gravity), k);
                break;
            default:
                // None still straightens, towards world up, whatever Gravity is.
                currentRotation = StraightenTowards(currentRotation, currentUp, Vector3.UnitY, k);
                break;
        }
    }

    public void UpdateVelocity(ref Vector3 currentVelocity, float deltaTime)
    {
        if (CurrentCharacterState != CharacterState.Default || Motor == null) return;

        var grounding = Motor.GroundingStatus;
        var up = Motor.CharacterUp;
        if (grounding.IsStableOnGround)
        {
            var normal = grounding.GroundNormal;
            float speed = currentVelocity.Length();
            // Redirects the velocity along the surface at unchanged speed, so a change of slope
            // costs no momentum.
            currentVelocity = Motor.GetDirectionTangentToSurface(currentVelocity, normal) * speed;

            var inputRight = Vector3.Cross(_moveInputVector, up);
            // Crossing the normal with the sideways axis tilts the push along the slope without
            // turning it sideways, and its length is restored, so slopes do not change the target
            // speed. On flat ground (0, 0, 0.5) stays (0, 0, 0.5), a target of 5 at speed 10.
            var reoriented = DirectionMath.NormalizedOrZero(Vector3.Cross(normal, inputRight)) * _moveInputVector.Length();
            var target = reoriented * MaxStableMoveSpeed;
            currentVelocity = Vector3.Lerp(currentVelocity, target, Mathx.Clamp01(1f - MathF.Exp(-StableMovementSharpness * deltaTime)));
            return;
        }

        if (_moveInputVector.LengthSquared() > 0f)
        {
            var added = _moveInputVector * (AirAccelerationSpeed * deltaTime);
            var planar = Mathx.ProjectOnPlane(currentVelocity, up);
            if (planar.Length() < MaxAirMoveSpeed)
            {
                // Only the part that fits under the limit is added: at 14.9, a push of 0.3
                // straight ahead becomes 0.1.
                var total = Mathx.ClampMagnitude(planar + added, MaxAirMoveSpeed);
                added = total - planar;
            }
            else if (Vector3.Dot(planar, added) > 0f)
            {
                // Already at or over the limit: the forward part of the push is dropped, leaving
                // sideways steering. A backward push skips this branch and can still brake.
                added = Mathx.ProjectOnPlane(added, Vector3.Normalize(planar));
            }

            if (grounding.FoundAnyGround && Vector3.Dot(currentVelocity + added, added) > 0f)
            {
                // Steep ground: no climbing it by steering in the air.
                var obstruction = Mathx.NormalizedOrZero(Vector3.Cross(Vector3.Cross(up, grounding.GroundNormal), up));
                // The obstruction is the horizontal direction of the ground normal. For normal
                // (0.8, 0.6, 0) it is (1, 0, 0), so a push of (-0.3, 0, 0.1) keeps only (0, 0,
                // 0.1).
                added = Mathx.ProjectOnPlane(added, obstruction);
            }
            currentVelocity += added;
        }

        currentVelocity += Gravity * deltaTime;
        // Dividing, rather than subtracting, means a long tick cannot reverse the velocity. Drag
        // also slows falling, which levels off at 30 / 0.1 = 300.
        currentVelocity *= 1f / (1f + Drag * deltaTime);
    }

    public bool IsColliderValidForCollisions(Collider collider)
    {
        for (int i = 0; i < IgnoredColliders.Count; i++)
            if (ReferenceEquals(IgnoredColliders[i], collider)) return false;
        return true;
    }

    private static Quaternion StraightenTowards(Quaternion rotation, Vector3 currentUp, Vector3 targetUp, float k)
    {
        if (targetUp == Vector3.Zero) return rotation;
        var smoothedUp = DirectionMath.Slerp(currentUp, targetUp, k);
        // The correction is in world space, so it multiplies from the left and applies after the
        // existing rotation.
        return Quat.FromToRotation(currentUp, smoothedUp) * rotation;
    }

    private static bool IsZero(Quaternion q) => q.X == 0f && q.Y == 0f && q.Z == 0f && q.W == 0f;
}
