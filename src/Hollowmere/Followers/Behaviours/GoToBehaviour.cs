/*
 * Takes the follower to a point by walking or warping and completes on arrival; being completed
 * early from outside skips the arrival action.
 */
using System.Numerics;

namespace Hollowmere.Followers.Behaviours;

/// <summary>Walks (or jumps, with teleport) to a point, then runs the arrival action.</summary>
public sealed class GoToBehaviour(Follower follower, Vector3 position, Action? onArrive, bool teleport, float speed) : SpeedBehaviour(follower)
{
    public const float STOPPING_DISTANCE = 0.5f;

    public override void Start()
    {
        base.Start();
        // Zero or less keeps the agent's current speed.
        if (speed > 0f) Agent.Speed = speed;
        Agent.StoppingDistance = STOPPING_DISTANCE;
        if (!teleport)
        {
            Agent.SetDestination(position);
            return;
        }
        Agent.Warp(position);
        Arrive();
    }

    public override void Update()
    {
        if (completed || Agent.PathPending || !HasArrived()) return;
        Arrive();
    }

    private void Arrive()
    {
        // Behaviours added by the action queue up behind this one, which is still the head.
        onArrive?.Invoke();
        Complete();
    }
}
