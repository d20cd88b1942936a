namespace Hollowmere.Followers.Behaviours;

/// <summary>Chanting at a spot until something interrupts it.</summary>
public sealed class ChantBehaviour(Follower follower) : WorkBehaviour(follower)
{
    public override void Start() => follower.Animator?.SetTrigger(Follower.ChantHash);

    public override void Update() { }

    public override void Complete()
    {
        // A finish trigger left over from an interrupted ritual would play when the follower is seated again.
        follower.Animator?.ResetTrigger(Follower.RitualFinishHash);
        base.Complete();
    }
}
