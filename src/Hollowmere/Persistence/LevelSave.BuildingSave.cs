using Hollowmere.Data;

namespace Hollowmere.Persistence;

public sealed partial class LevelSave
{
    /// <summary>A building's level and what it still needs for that level; the building works on <see cref="req"/> itself.</summary>
    public sealed class BuildingSave
    {
        public int index;
        public int l;
        public List<BuildingData.ResourceRequirements> req = new();

        public BuildingSave() { }

        public BuildingSave(int index) => this.index = index;
    }
}
