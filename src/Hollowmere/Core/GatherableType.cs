namespace Hollowmere.Core;

/// <summary>Kinds of resource node; each has its data record in the game data.</summary>
public enum GatherableType
{
    Invalid = 0,
    Tree = 1,
    Rock = 2,
    MushroomBush = 3,
    PumpkinPatch = 4,
    CorruptedTree = 5,
    CorruptedRock = 6,
    CorruptedMushroomBush = 7,
    CorruptedPumpkinPatch = 8,
}
