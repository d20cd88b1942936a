using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Physics;

namespace Hollowmere.Buildings;

/// <summary>
/// The walkable deck of a built bridge, the visual stage its <see cref="Building"/> shows from
/// level 1. While the deck is shown its box is ground to the character, so the islet beyond is
/// in reach; showing or hiding it re-reads that stretch of the navigation surface, when the
/// world has one, so agents see the same way across.
/// </summary>
public sealed class BridgeDeck : Component
{
    /// <summary>The deck's ends on the ground: the foot on the island and the landing on the islet.</summary>
    public Vector3 foot, landing;

    /// <summary>The walkable box the character stands on.</summary>
    public BoxCollider? deck;

    /// <summary>Whether the deck stands and can be walked.</summary>
    public bool IsOpen => GameObject.ActiveInHierarchy;

    protected override void OnEnable() => Reread();

    protected override void OnDisable() => Reread();

    private void Reread()
    {
        if (deck == null || World.Navigation.Surface is not { } surface) return;
        surface.RebuildArea(Vector3.Min(foot, landing) - new Vector3(2f), Vector3.Max(foot, landing) + new Vector3(2f));
    }
}
