/*
 * Rotates the follower by a fraction of the remaining angle each frame and completes when nearly
 * aligned, or at once without a target.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Followers.Behaviours;

/// <summary>Turns the follower to face a target, easing in.</summary>
public sealed class TurnBehaviour(Follower follower, GameObject? target, float speed) : AgentBehaviour(follower)
{
    public const float DONE_DOT = 1f - 0.0001f;

    public override void Update()
    {
        if (target == null) { Complete(); return; }
        var t = follower.Transform;
        var look = Follower.LookAt(t.Position, target.Transform.Position, t.Rotation);
        t.Rotation = Quat.Slerp(t.Rotation, look, speed * DeltaTime);
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation; a dot of 0.9999 is about 1.6 degrees off.
        if (MathF.Abs(Quaternion.Dot(t.Rotation, look)) >= DONE_DOT) Complete();
    }
}
