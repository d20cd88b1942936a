using Hollowmere.Data;

namespace Hollowmere.Buildings;

// Followers at the building's spots and the bubble that says what is still missing.
public partial class Building
{
    /// <summary>Followers standing at the building's spots and chanting.</summary>
    protected int ActiveFollowerCount() => followerSpots?.GetActiveSlotCount() ?? 0;

    /// <summary>Followers given a spot for this level, whether or not they stand there yet.</summary>
    protected int ReservedFollowerCount() => followerSpots?.GetReservedSlotCount() ?? 0;

    /// <summary>What a follower does at this building's spots: it chants.</summary>
    public virtual Followers.Behaviours.AgentBehaviour CreateWorkForFollower(Followers.Follower follower) =>
        new Followers.Behaviours.ChantBehaviour(follower);

    public bool RequiresFollowers()
    {
        if (_maxLevel) return false;
        int wanted = data.GetRequirements(Level)?.followers ?? 0;
        return wanted > 0 && ActiveFollowerCount() < wanted;
    }

    public BuildingData.Requirements GetAllRequirementsToDo() => new()
    {
        followers = (data.GetRequirements(Level)?.followers ?? 0) - ActiveFollowerCount(),
        resources = _resourceReq.ToArray(),
    };

    public void OnFollowerStateChanged() => UpdateRequirementBubble();

    /// <summary>The bubble shows what is still missing; never at max level, nor while locked.</summary>
    protected virtual void UpdateRequirementBubble()
    {
        if (_requirementBubble == null) return;
        if (_maxLevel)
        {
            _requirementBubble.Toggle(false);
            return;
        }
        _requirementBubble.UpdateRequirements(_resourceReq);
        if (IsLocked()) _requirementBubble.Toggle(false);
    }

    protected virtual bool CanAssignFollowers() => RequiresFollowers();
}
