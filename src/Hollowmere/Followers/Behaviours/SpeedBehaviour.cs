namespace Hollowmere.Followers.Behaviours;

/// <summary>A behaviour that changes the walking speed and gives the old one back when it ends.</summary>
public abstract class SpeedBehaviour(Follower follower) : AgentBehaviour(follower)
{
    protected float _previousSpeed;

    public override void Start() => _previousSpeed = Agent.Speed;

    public override void Complete()
    {
        if (_previousSpeed > 0f) Agent.Speed = _previousSpeed;
        base.Complete();
    }
}
