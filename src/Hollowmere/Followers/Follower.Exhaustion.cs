using Hollowmere.Core;
using Hollowmere.UI;

namespace Hollowmere.Followers;

// Work tires a follower: resources it is fed and the bubble that asks for them.
public sealed partial class Follower
{
    public void GiveResource(LootElement.Type type, int amount)
    {
        if (!IsExhausted || type != _exhaustionReq.type) return;
        _exhaustionReq.amount = Math.Max(0, _exhaustionReq.amount - amount);
        if (_exhaustionReq.amount == 0)
        {
            _animator?.SetTrigger(FedHash);
            Speak(FED_LINE);
            The.Sounds?.followerFed?.Play3D(Transform.Position);
            var work = WorkBuilding();
            if (work == null || work.MaxedOut()) FollowInstead();
            else SeatOrFollow(work);
        }
        Save();
        CheckRequirementBubble();
    }

    public void CheckRequirementBubble()
    {
        if (IsExhausted)
        {
            _requirementBubble ??= CreateBubble();
            if (!_bubbleVisible) ToggleBubble(true);
        }
        if (_requirementBubble == null || !_bubbleVisible) return;
        if (!IsExhausted) ToggleBubble(false);
        _bubbleLine[0] = _exhaustionReq;
        _requirementBubble.UpdateRequirements(_bubbleLine);
    }

    private UIWorldResourceRequirement? CreateBubble()
    {
        var template = The.Resources?.resourceRequirementBubble;
        if (template == null) return null;
        // Each bubble is a camera-facing world canvas of its own, so it stands at the root.
        var bubble = template.Instantiate();
        bubble.Transform.Position = Transform.Position + bubbleOffset;
        return bubble;
    }

    private void ToggleBubble(bool on)
    {
        _bubbleVisible = on;
        if (_requirementBubble == null) return;
        if (on) _requirementBubble.Transform.Position = Transform.Position + bubbleOffset;
        // The bubble's own scale animation is the show and hide; it hides itself when nothing is asked.
        if (!on) _requirementBubble.Toggle(false);
    }
}
