using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Cameras;

/// <summary>
/// A camera position the real camera can take over. While enabled it competes by
/// <see cref="Priority"/>; the brain makes the winner live. With a follow target it keeps
/// <see cref="FollowOffset"/> from it (world axes); with a look-at target it turns towards it.
/// Without targets it stays where its object stands.
/// </summary>
public sealed class VirtualCamera : Component
{
    public int Priority = 10;
    public Transform? Follow;
    public Transform? LookAt;
    public Vector3 FollowOffset = new(0f, 14f, -10f);
    public Vector3 LookAtOffset;
    public float FieldOfView = 38f;

    /// <summary>Seconds to close about two thirds of the gap to the follow position; 0 snaps.</summary>
    public float PositionDamping;

    /// <summary>Seconds to close about two thirds of the turn towards the look-at target; 0 snaps.</summary>
    public float RotationDamping;

    public readonly CameraNoise Noise = new();

    internal int ActivationStamp;
    private bool _hasPose;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;

    /// <summary>The pose the camera had at its last update, noise included.</summary>
    public CameraState State { get; private set; }

    /// <summary>Points the camera at a target: follows it and looks at it.</summary>
    public void SetTarget(Transform? target)
    {
        Follow = target;
        LookAt = target;
    }

    /// <summary>Forgets damping history, so the next update snaps to the targets.</summary>
    public void SnapToTargets() => _hasPose = false;

    protected override void OnEnable()
    {
        _hasPose = false;
        World.Service<VirtualCameraRegistry>().Add(this);
    }

    protected override void OnDisable() => World.Service<VirtualCameraRegistry>().Remove(this);

    /// <summary>Moves the camera for this frame; the brain calls it for the cameras it shows.</summary>
    internal CameraState UpdateState(float deltaTime)
    {
        var wantPosition = Follow ? Follow!.Position + FollowOffset : Transform.Position;
        _position = !_hasPose || PositionDamping <= 0f ? wantPosition : Vector3.Lerp(_position, wantPosition, DampFactor(PositionDamping, deltaTime));

        var wantRotation = LookAt ? LookRotationTowards(LookAt!.Position + LookAtOffset, _position) : Transform.Rotation;
        _rotation = !_hasPose || RotationDamping <= 0f ? wantRotation : Quaternion.Slerp(_rotation, wantRotation, DampFactor(RotationDamping, deltaTime));
        _hasPose = true;

        // The object carries the camera's pose, so gizmos, followers of it and reveals see it move.
        if (Follow || LookAt) Transform.SetPositionAndRotation(_position, _rotation);

        var position = _position;
        var rotation = _rotation;
        if (Noise.IsActive)
        {
            Noise.Advance(deltaTime);
            position += Vector3.Transform(Noise.PositionOffset(), rotation);
            rotation *= Quat.Euler(Noise.RotationOffset());
        }
        State = new CameraState(position, rotation, FieldOfView);
        return State;
    }

    private Quaternion LookRotationTowards(Vector3 target, Vector3 from)
    {
        var dir = target - from;
        return dir.LengthSquared() < 1e-8f ? _rotation : Quat.LookRotation(dir, Vector3.UnitY);
    }

    private static float DampFactor(float damping, float deltaTime) => 1f - MathF.Exp(-deltaTime / damping);
}
