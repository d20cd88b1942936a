/*
 * Picks a random point around the home, not around the player, and completes once the follower
 * gets there.
 */
using System.Numerics;

namespace Hollowmere.Followers.Behaviours;

/// <summary>A villager not yet won over runs a few steps away from the player near its home.</summary>
public sealed class ScurryAwayBehaviour(Follower follower, Vector3 origin, float minRadius, float radius) : SpeedBehaviour(follower)
{
    public const float MIN_THREAT_DISTANCE = 1.5f;

    public override void Start()
    {
        base.Start();
        var home = follower.GetHome();
        // GetHome gives null from Following on, which leaves nowhere to run.
        if (home == null) { Complete(); return; }
        var p = Follower.RandomInRing(minRadius, minRadius + radius);
        var at = home.Transform.Position;
        var target = at + new Vector3(p.X, 0f, p.Y);
        // Mirrors the X offset: with the home at zero, p at (4, 0) and the threat at (4, 1), the
        // distance of 1 is too short and the target becomes (-4, 0).
        if (Vector3.Distance(target, origin) < MIN_THREAT_DISTANCE) target = at + new Vector3(-p.X, 0f, p.Y);
        Agent.Speed = Data.scurryAwaySpeed;
        Agent.SetDestination(target);
        follower.Speak(Follower.SCURRY_LINE);
    }

    public override void Update()
    {
        if (!completed && !Agent.PathPending && HasArrived()) Complete();
    }
}
