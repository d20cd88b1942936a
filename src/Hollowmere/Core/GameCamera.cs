namespace Hollowmere.Core;

/// <summary>The game's camera kinds, each served by one virtual camera.</summary>
public enum GameCamera
{
    Player = 0,
    LevelUp = 1,
    /// <summary>Reveal pan, objects at even positions.</summary>
    Unlock1 = 2,
    /// <summary>Reveal pan, objects at odd positions.</summary>
    Unlock2 = 3,
    Kraken = 4,
    Ghost = 5,
    KrakenHint = 6,
}
