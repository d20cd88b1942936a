/*
 * Walks to random points in a ring around the origin, pausing at each, and never completes by
 * itself: it lasts until something outside calls Complete, which gives back the speed saved in
 * Start.
 */
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Util;

namespace Hollowmere.Followers.Behaviours;

/// <summary>A tired worker wanders near its building, pausing now and then, until it is fed.</summary>
public sealed class ExhaustedBehaviour(Follower follower, Vector3 origin, bool teleport) : SpeedBehaviour(follower)
{
    public const float MIN_PAUSE = 3f;
    public const float MAX_PAUSE = 6f;
    public static readonly Vector2 DefaultWalkRange = new(7f, 10f);

    private float _pause;

    public override void Start()
    {
        // Records the old speed, so it must run before the speed is changed.
        base.Start();
        Agent.Speed = Data.exhaustedSpeed;
        ChooseDestination(teleport);
        follower.CheckRequirementBubble();
    }

    public override void Update()
    {
        if (completed || Agent.PathPending || !HasArrived()) return;
        // The pause runs down only after arrival; a warp leaves it at zero, so the first walk
        // follows as soon as Update finds the follower arrived.
        _pause -= DeltaTime;
        if (_pause <= 0f) ChooseDestination(false);
    }

    private void ChooseDestination(bool warp)
    {
        var range = The.Cauldron?.followerSpots?.minMaxWalkRange ?? DefaultWalkRange;
        var p = Follower.RandomInRing(range.X, range.Y);
        var target = origin + new Vector3(p.X, 0f, p.Y);
        if (warp)
        {
            Agent.Warp(target);
            return;
        }
        Agent.SetDestination(target);
        _pause = GameRandom.Range(MIN_PAUSE, MAX_PAUSE);
    }
}
