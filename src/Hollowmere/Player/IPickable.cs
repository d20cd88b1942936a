using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;

namespace Hollowmere.Player;

/// <summary>Something the player can carry on the avatar's head (in this game, animals).</summary>
public interface IPickable
{
    /// <summary>The thing is now carried: it stops moving and its colliders go off.</summary>
    void Pickup();

    bool IsPickedUp();

    /// <summary>The carrier let go; the thing makes its own way home.</summary>
    void Release();

    /// <summary>What it counts as for buildings and trades.</summary>
    LootElement.Type GetLootType();

    /// <summary>Seconds the player must stay close to pick it up.</summary>
    float GetPickupTime();

    /// <summary>It is about to be thrown into a consumer, which destroys it on landing.</summary>
    void OnConsume();

    Vector3 GetPosition();

    GameObject GetSceneObject();
}
