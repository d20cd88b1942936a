/*
 * Re-aims the agent at the moving target each frame and picks its speed from the distance, with no
 * end of its own: it runs until something outside calls Complete.
 */
using System.Numerics;
using Hollowmere.Engine.Core;

namespace Hollowmere.Followers.Behaviours;

/// <summary>Walks behind a target, running when it falls too far behind.</summary>
public sealed class FollowBehaviour(Follower follower, GameObject target) : SpeedBehaviour(follower)
{
    public const float STOPPING_DISTANCE = 4f;

    public GameObject Target => target;

    public override void Start()
    {
        base.Start();
        Agent.StoppingDistance = STOPPING_DISTANCE;
        Agent.Speed = Data.followSpeed;
    }

    public override void Update()
    {
        if (completed) return;
        var to = target.Transform.Position;
        float distance = Vector3.Distance(follower.Transform.Position, to);
        // Exactly at the rush distance it still walks; only beyond it does it run.
        Agent.Speed = distance > Data.rushOnDistance ? Data.rushSpeed : Data.followSpeed;
        Agent.SetDestination(to);
    }
}
