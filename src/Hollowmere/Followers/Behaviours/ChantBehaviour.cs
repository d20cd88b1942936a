using System.Numerics;

namespace Hollowmere.Followers.Behaviours;

/// <summary>
/// Chanting at a spot until something interrupts it. A chanter pushed off its place (the player
/// walks through the ring, another follower shoves past) walks back onto it once it has stood
/// astray for a moment, and turns to the building again: only a follower standing in its place
/// counts for the building.
/// </summary>
public sealed class ChantBehaviour(Follower follower) : WorkBehaviour(follower)
{
    /// <summary>How far from the middle of its place a chanter may stand before it walks back (the walk there stops within <see cref="GoToBehaviour.STOPPING_DISTANCE"/>).</summary>
    public const float RETURN_DISTANCE = 0.75f;

    /// <summary>Seconds a chanter stands astray before it walks back, so one brushed in passing does not fidget and one kept off by someone standing there tries again only now and then.</summary>
    public const float RETURN_DELAY = 1f;

    private FollowerInteractionArea? _spot;
    private float _astray;
    private bool _moved;

    public override void Start()
    {
        follower.Animator?.SetTrigger(Follower.ChantHash);
        _spot = follower.WorkPlace?.followerSpots?.SpotOf(follower);
    }

    public override void Update()
    {
        var spot = _spot;
        if (completed || spot == null || !ReferenceEquals(spot.Follower, follower)) return;
        var agent = Agent;
        // Any move (a shove, a walk back) leaves the chant for the walking pose.
        if (agent.Velocity != Vector3.Zero) _moved = true;
        if (agent.PathPending || agent.IsWalking) { _astray = 0f; return; }
        var place = spot.Transform.Position;
        var at = follower.Transform.Position;
        if (Vector2.DistanceSquared(new Vector2(at.X, at.Z), new Vector2(place.X, place.Z)) <= RETURN_DISTANCE * RETURN_DISTANCE)
        {
            _astray = 0f;
            if (follower.WorkPlace?.followerSpots is { } ring) follower.SetFocusOn(ring.GameObject, false);
            // Moving ends in the standing pose; back in place it takes up its chant again.
            if (_moved && agent.Velocity == Vector3.Zero)
            {
                follower.Animator?.SetTrigger(Follower.ChantHash);
                _moved = false;
            }
            return;
        }
        _astray += DeltaTime;
        if (_astray < RETURN_DELAY) return;
        _astray = 0f;
        // A fresh walk: one that settled short in a crowd (held back by the player's body) would
        // otherwise stay settled, since the place it heads for is the one it settled near.
        agent.ResetPath();
        agent.StoppingDistance = GoToBehaviour.STOPPING_DISTANCE;
        agent.SetDestination(place);
    }

    public override void Complete()
    {
        // A finish trigger left over from an interrupted ritual would play when the follower is seated again.
        follower.Animator?.ResetTrigger(Follower.RitualFinishHash);
        base.Complete();
    }
}
