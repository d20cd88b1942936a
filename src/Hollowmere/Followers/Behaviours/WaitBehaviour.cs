/*
 * Sums frame time from its first Update as head and completes once the sum reaches the given time.
 */
namespace Hollowmere.Followers.Behaviours;

/// <summary>Stands still for a while.</summary>
public sealed class WaitBehaviour(Follower follower, float time) : AgentBehaviour(follower)
{
    private float _progress;

    public override void Update()
    {
        _progress += DeltaTime;
        if (_progress >= time) Complete();
    }
}
