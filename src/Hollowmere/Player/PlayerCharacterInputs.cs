using System.Numerics;

namespace Hollowmere.Player;

/// <summary>One reading of the stick for the movement controller; the flags stay false (no jumping or crouching here).</summary>
public struct PlayerCharacterInputs
{
    public float MoveAxisForward;
    public float MoveAxisRight;
    public Quaternion CameraRotation;
    public bool JumpDown;
    public bool CrouchDown;
    public bool CrouchUp;
}
