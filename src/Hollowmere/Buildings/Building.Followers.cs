using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.UI;

namespace Hollowmere.Buildings;

// Followers at the building's spots and the bubble that says what is still missing.
public partial class Building
{
    /// <summary>The bubble saying how many followers the level still wants; only buildings with spots make one.</summary>
    protected UIWorldFollowerRequirement? _followerBubble;

    public UIWorldFollowerRequirement? FollowerBubble => _followerBubble;

    /// <summary>For a building with spots: its follower bubble at <paramref name="at"/>, and the spots told whose they are.</summary>
    protected void InitFollowerAsk(Vector3 at)
    {
        var template = The.Resources?.followerRequirementBubble;
        if (template != null)
        {
            _followerBubble = template.Instantiate();
            _followerBubble.Transform.Position = at;
        }
        followerSpots?.Init(this);
    }

    /// <summary>At the last level nothing more is asked: both bubbles hide and no spot is offered.</summary>
    protected void HideAsksAtMaxLevel()
    {
        _requirementBubble?.Toggle(false);
        _followerBubble?.Toggle(false);
        followerSpots?.UpdateAvailable(0);
    }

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
