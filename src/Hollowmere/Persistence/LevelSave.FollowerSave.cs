using Hollowmere.Data;
using Hollowmere.Followers;

namespace Hollowmere.Persistence;

public sealed partial class LevelSave
{
    /// <summary>A follower's state, what it asks for when exhausted, and the element index of its workplace (−1: none).</summary>
    public sealed class FollowerSave
    {
        public int index;
        public Follower.State s = Follower.State.Idle;
        public BuildingData.ResourceRequirements exhaustionReq;
        public int workBuildingId = -1;

        public FollowerSave() { }

        public FollowerSave(int index) => this.index = index;
    }
}
