/*
 * Provides test doubles for gathering, follower conversion and carrying, to be added to an object
 * as ordinary components. They do no game work of their own: calls are counted or listed in public
 * fields, which a test reads after running some frames. TestAnimal goes furthest, because it also
 * owns a collider that it switches off while carried and on again when released.
 */
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Physics;
using Hollowmere.Followers;
using Hollowmere.Player;

namespace Hollowmere.Tests.Player;

/// <summary>A gatherer whose answer the test sets; it counts its calls.</summary>
public sealed class TestGatherer : Component, IGatherer
{
    public bool Hits;
    public int Calls;

    public bool TryToGather()
    {
        Calls++;
        return Hits;
    }
}

/// <summary>A follower converter that counts what it was asked.</summary>
public sealed class TestConverter : Component, IFollowerConverter
{
    public int Interactions;
    public readonly List<Follower> Followers = new();

    public bool TryToInteract()
    {
        Interactions++;
        return false;
    }

    /// <summary>
    /// Nothing checks for duplicates, so adding the same follower twice gives a count of 2.
    /// </summary>
    public void AddToFollow(Follower follower, bool displayCauldronAsTarget) => Followers.Add(follower);

    public bool HasFollowing => Followers.Count > 0;

    /// <summary>
    /// Empties the whole list whatever the building, after which HasFollowing is false.
    /// </summary>
    public void AddToBuilding(Hollowmere.Buildings.Building building) => Followers.Clear();
}

/// <summary>A carriable animal on the carriable layer: it goes limp when picked up and walks home when released.</summary>
public sealed class TestAnimal : Component, IPickable
{
    public const int PICKABLE_LAYER_INDEX = 10;

    public float pickupTime = 0.5f;
    public int Pickups, Releases, Consumes;
    private bool _pickedUp;
    private SphereCollider? _collider;

    public static TestAnimal Make(World world, Vector3 at, float pickupTime = 0.5f)
    {
        var go = new GameObject("Sheep", world) { Layer = PICKABLE_LAYER_INDEX };
        go.Transform.Position = at;
        var animal = go.AddComponent<TestAnimal>();
        // Awake does not read the pick-up time, so it makes no difference that it is set after the
        // component is added.
        animal.pickupTime = pickupTime;
        return animal;
    }

    protected override void Awake()
    {
        _collider = GameObject.AddComponent<SphereCollider>();
        _collider.Radius = 0.4f;
    }

    public void Pickup()
    {
        Pickups++;
        _pickedUp = true;
        _collider!.Enabled = false;
    }

    public bool IsPickedUp() => _pickedUp;

    /// <summary>
    /// Detaches first with the world position kept, then drops the animal to height 0: released at
    /// (3, 1.2, 4), it ends at (3, 0, 4).
    /// </summary>
    public void Release()
    {
        Releases++;
        _pickedUp = false;
        Transform.SetParent(null, worldPositionStays: true);
        Transform.Position = Transform.Position with { Y = 0f };
        _collider!.Enabled = true;
    }

    public LootElement.Type GetLootType() => LootElement.Type.Sheep;
    public float GetPickupTime() => pickupTime;
    public void OnConsume() => Consumes++;
    public Vector3 GetPosition() => Transform.Position;
    public GameObject GetSceneObject() => GameObject;
}
