using Hollowmere.Engine.Core;

namespace Hollowmere.Buildings;

/// <summary>Stand-in for the Cauldron: its level is the game's level. The building version replaces it.</summary>
public sealed class Cauldron : Component
{
    public int level;

    protected override void Awake() => Core.The.Cauldron = this;
}
