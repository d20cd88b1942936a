namespace Hollowmere.Followers.Behaviours;

/// <summary>Behaviours that count as working at a building: they light up the follower's spot.</summary>
public abstract class WorkBehaviour(Follower follower) : AgentBehaviour(follower);
