using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Engine.Navigation;

namespace Hollowmere.Followers.Behaviours;

/// <summary>One small step of a follower's life; the follower runs the head of its queue each frame.</summary>
public abstract class AgentBehaviour
{
    protected readonly Follower follower;
    protected bool completed;

    protected AgentBehaviour(Follower follower) => this.follower = follower;

    protected static FollowerDatabase Data => The.Resources?.database.followerData ?? Fallback;
    private static readonly FollowerDatabase Fallback = new();

    protected NavAgent Agent => follower.NavAgent;
    protected float DeltaTime => follower.DeltaTime;

    public virtual bool IsComplete() => completed;
    public virtual void Start() { }
    public virtual void Complete() => completed = true;
    public abstract void Update();

    public bool HasArrived()
    {
        var a = Agent;
        return float.IsFinite(a.RemainingDistance) && a.PathStatus == NavPathStatus.Complete && a.RemainingDistance <= a.StoppingDistance;
    }
}
