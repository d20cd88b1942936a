using Hollowmere.Engine.Core;

namespace Hollowmere.Core;

/// <summary>
/// Stand-in for the world registry: it registers itself and counts the start calls of the
/// bootstrap. The registry of buildings and structures replaces it.
/// </summary>
public sealed class WorldController : Component
{
    public int StructureStarts { get; private set; }
    public int BuildingStarts { get; private set; }
    public int ResourcePackEnables { get; private set; }

    protected override void Awake() => The.WorldController = this;

    public void StartCorruptableStructures() => StructureStarts++;
    public void StartBuildings() => BuildingStarts++;
    public void TryToEnableResourcePacks() => ResourcePackEnables++;
}
