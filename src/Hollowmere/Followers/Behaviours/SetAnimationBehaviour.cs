/*
 * Completes inside Start, so it stays in the queue only until the follower's next Update removes
 * it.
 */
namespace Hollowmere.Followers.Behaviours;

/// <summary>Fires one animation trigger and is done.</summary>
public sealed class SetAnimationBehaviour(Follower follower, string trigger) : AgentBehaviour(follower)
{
    public string Trigger => trigger;

    public override void Start()
    {
        follower.Animator?.SetTrigger(trigger);
        Complete();
    }

    public override void Update() { }
}
