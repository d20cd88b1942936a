namespace Hollowmere.Core;

/// <summary>What a corruptable world object shows.</summary>
public enum CorruptionState
{
    Invalid = 0,
    /// <summary>Only the normal variant.</summary>
    Normal = 1,
    /// <summary>The object straddles the corruption boundary: both variants, cut along the radius.</summary>
    Mixed = 2,
    /// <summary>Only the corrupted variant.</summary>
    Corrupted = 3,
    /// <summary>A structure's evolved variant.</summary>
    Evolved = 4,
}
