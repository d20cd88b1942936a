using Hollowmere.Buildings;
using Hollowmere.Core;
using Hollowmere.Followers.Behaviours;
using Hollowmere.Util;

namespace Hollowmere.Followers;

// The rituals at a building's spots, and where the follower goes after one.
public sealed partial class Follower
{
    public void StartRitual(FollowerSpots spots)
    {
        AutoComplete<WorkBehaviour>();
        var owner = spots.GetOwner();
        if (owner != null) AddBehaviour(new SetAnimationBehaviour(this, owner.GetRitualStartAnimation()));
        SetFocusOn(spots.GameObject, true);
        SpawnRitualEffect(owner);
    }

    private void SpawnRitualEffect(Building? owner)
    {
        var template = owner?.GetRitualEffect();
        if (template == null || PoolManager.PoolHolder == null) return;
        var fx = PoolManager.Spawn(template);
        fx.Transform.SetParent(The.Trashbin?.Transform, worldPositionStays: false);
        fx.Transform.Position = Transform.Position;
        fx.Transform.Rotation = Transform.Rotation;
        fx.Restart();
        PoolManager.ReturnObjectToPool(template, fx, RITUAL_FX_LIFETIME);
    }

    public void EndRitual(FollowerSpots spots, float waitAfter)
    {
        CompleteAll();
        if (CanGetExhausted())
        {
            _exhaustionReq = Data.exhaustionData.Randomise(FollowerManager.Instance.GetUsedLootTypesForExhaustion());
            CheckRequirementBubble();
            Save();
        }
        var owner = spots.GetOwner();
        if (owner != null) AddBehaviour(new SetAnimationBehaviour(this, owner.GetRitualFinishAnimation()));
        AddBehaviour(new WaitBehaviour(this, waitAfter));
    }

    public void AfterRitual(FollowerSpots spots)
    {
        var work = WorkBuilding();
        if (work == null)
        {
            FollowInstead();
            return;
        }
        if (CanGetExhausted()) AddBehaviour(new ExhaustedBehaviour(this, work.Transform.Position, false));
        // Its place is freed after the ritual, so it takes one again to go on chanting.
        else SeatOrFollow(work);
    }

    /// <summary>Seats the follower at the building again; with no free place it follows the player instead of working nowhere.</summary>
    private void SeatOrFollow(Building work)
    {
        if (work.followerSpots != null && OnAddToSpot(work.followerSpots)) return;
        FollowInstead();
    }

    private void FollowInstead()
    {
        var player = The.Player;
        if (player?.character?.Converter != null) player.AskToFollow(this);
        else
        {
            // Without a player to follow it waits where it is, which no building counts as working.
            CompleteAll();
            SetState(State.Following);
        }
    }
}
