namespace Hollowmere.Persistence;

public sealed partial class LevelSave
{
    /// <summary>A resource node's hits and the Unix second of its last hit; kept for the document's shape.</summary>
    public sealed class GatherableSave
    {
        public int index;
        public int h;
        public long ts;

        public GatherableSave() { }

        public GatherableSave(int index) => this.index = index;
    }
}
