using System.Numerics;
using Hollowmere.Engine.Core;

namespace Hollowmere.Followers;

/// <summary>Nudges the followers walking behind the player out of the player's way, so they never crowd into it.</summary>
public sealed class Pusher : Component
{
    public float pushDistance = 1.5f;
    public float pushPower = 1f;

    public void Push(IReadOnlyList<Follower> followers)
    {
        var centre = Transform.Position;
        float dt = World.Time.DeltaTime;
        for (int i = 0; i < followers.Count; i++)
        {
            var f = followers[i];
            var away = f.Transform.Position - centre;
            float distance = away.Length();
            if (distance > pushDistance || distance < 0.00001f) continue;
            f.NavAgent.Move(away / distance * dt * pushPower);
        }
    }
}
