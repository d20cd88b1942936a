namespace Hollowmere.Core;

/// <summary>The player's tools. Stored in saves as numbers: never renumber.</summary>
public enum ToolType
{
    Invalid = 0,
    Axe = 1,
    Pickaxe = 2,
    Sickle = 3,
    Staff = 4,
}
