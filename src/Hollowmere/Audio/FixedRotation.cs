using System.Numerics;
using Hollowmere.Engine.Core;

namespace Hollowmere.Audio;

/// <summary>Keeps its object upright in the world whatever its parent's animation turns.</summary>
public sealed class FixedRotation : Component
{
    protected override void LateUpdate() => Transform.Rotation = Quaternion.Identity;
}
