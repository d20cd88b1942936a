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

    /// <summary>
    /// At the end of the path. A path that cannot reach its goal ends at the nearest reachable
    /// point, and an agent off the walkable surface gets no path at all: both count as arrived
    /// once there is nothing left to walk, so a follower sent somewhere out of reach never waits
    /// for ever (and never holds up the behaviours queued after).
    /// </summary>
    public bool HasArrived()
    {
        var a = Agent;
        if (a.PathPending) return false;
        if (a.PathStatus == NavPathStatus.Invalid) return true;
        return float.IsFinite(a.RemainingDistance) && a.RemainingDistance <= a.StoppingDistance;
    }
}
