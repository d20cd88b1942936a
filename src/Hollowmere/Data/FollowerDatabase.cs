using Newtonsoft.Json;

namespace Hollowmere.Data;

/// <summary>Follower tuning: speeds in world units per second, distances in world units.</summary>
public sealed class FollowerDatabase
{
    /// <summary>Name of the follower template.</summary>
    public string followerTemplate = "";
    public float followSpeed = 5f;
    public float scurryAwaySpeed = 5f;
    public float exhaustedSpeed = 3f;
    public float goToSpeed = 4f;
    public float rushOnDistance = 10f;
    public float rushSpeed = 8f;
    [JsonRequired] public FollowerExhaustionData exhaustionData = new();
    public FollowerVisualData visualData = new();
}
