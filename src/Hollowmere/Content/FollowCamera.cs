using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Content;

/// <summary>
/// A plain follow camera: pitched down, a fixed distance from the target, yaw fixed so the
/// screen's up is the world's +z (the joystick's directions depend on it), easing after the target.
/// </summary>
public sealed class FollowCamera : Component
{
    public Transform? Target { get; set; }
    public float Pitch { get; set; } = 55f;
    public float Distance { get; set; } = 18f;

    /// <summary>How quickly the camera catches up, per second; higher is stiffer.</summary>
    public float Sharpness { get; set; } = 6f;

    /// <summary>Aim a little above the target's feet, at its middle.</summary>
    public float TargetHeight { get; set; } = 0.6f;

    public void SnapToTarget()
    {
        if (Target == null) return;
        Transform.SetPositionAndRotation(Desired(), Quat.Euler(Pitch, 0f, 0f));
    }

    protected override void LateUpdate()
    {
        if (Target == null) return;
        float k = 1f - MathF.Exp(-Sharpness * World.Time.DeltaTime);
        Transform.SetPositionAndRotation(Vector3.Lerp(Transform.Position, Desired(), k), Quat.Euler(Pitch, 0f, 0f));
    }

    private Vector3 Desired()
    {
        var back = Vector3.Transform(-Vector3.UnitZ, Quat.Euler(Pitch, 0f, 0f)) * Distance;
        return Target!.Position + new Vector3(0f, TargetHeight, 0f) + back;
    }
}
