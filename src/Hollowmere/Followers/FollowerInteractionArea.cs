/*
 * Ties one follower to one place and turns physics contacts into an active flag. FollowerSpots
 * assigns the follower through SetFollower, and the trigger lights the place once that follower
 * works inside it. A ritual runs as StartRitual, EndRitual, then AfterRitual, which frees the
 * place.
 */
using Hollowmere.Buildings;
using Hollowmere.Engine.Physics;

namespace Hollowmere.Followers;

/// <summary>One place in a building's ring: lit by its own follower standing in it and chanting, never by the player.</summary>
public sealed class FollowerInteractionArea : InteractionArea
{
    private Follower? _takenBy;
    private bool _reserved;

    public Follower? Follower => _takenBy;
    public bool IsTaken => _takenBy != null;
    public bool IsActive { get; private set; }
    public bool IsReserved => _reserved;

    public void SetFollower(Follower follower)
    {
        _takenBy = follower;
        _reserved = true;
    }

    public override bool CanActivate(Collider other)
    {
        if (_takenBy == null) return false;
        var follower = other.GetComponent<Follower>();
        return ReferenceEquals(follower, _takenBy) && !follower.IsExhausted && follower.IsWorking();
    }

    protected override void OnTriggerStay(Collider other)
    {
        // Polled while the follower stays inside, since it may enter before it is working. The
        // IsActive test keeps ActivateEnter from running again on later ticks.
        if (!IsActive && CanActivate(other)) ActivateEnter(other);
    }

    public override void ActivateEnter(Collider other)
    {
        IsActive = true;
        base.ActivateEnter(other);
    }

    public override void ActivateExit(Collider other)
    {
        IsActive = false;
        base.ActivateExit(other);
    }

    public void StartRitual(FollowerSpots owner) => _takenBy?.StartRitual(owner);

    public void EndRitual(FollowerSpots owner, float waitAfter)
    {
        if (_takenBy == null) return;
        _takenBy.EndRitual(owner, waitAfter);
        // Only the reservation ends here. The follower still holds the place until AfterRitual, so
        // IsTaken stays true and AddToNewSlot skips it.
        _reserved = false;
    }

    public void AfterRitual(FollowerSpots owner)
    {
        if (_takenBy == null) return;
        _takenBy.AfterRitual(owner);
        DeactivateAndRemove();
    }

    public void DeactivateAndRemove()
    {
        Remove();
        ToggleActive(false);
    }

    public void Remove()
    {
        _takenBy = null;
        IsActive = false;
        _reserved = false;
    }

    /// <summary>Spots are never locked.</summary>
    public override void ToggleLocked(bool value) { }
}
