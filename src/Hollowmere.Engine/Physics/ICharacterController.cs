using System.Numerics;

namespace Hollowmere.Engine.Physics;

/// <summary>What a <see cref="CharacterMotor"/> asks of the game every physics tick.</summary>
public interface ICharacterController
{
    /// <summary>Called first each tick with the current rotation; write the new one.</summary>
    void UpdateRotation(ref Quaternion currentRotation, float deltaTime);

    /// <summary>Called after the rotation with the current velocity; write the new one.</summary>
    void UpdateVelocity(ref Vector3 currentVelocity, float deltaTime);

    /// <summary>Whether the motor should bump into this collider at all.</summary>
    bool IsColliderValidForCollisions(Collider collider);
}
