using System.Numerics;
using Hollowmere.Content.Buildings;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Followers;

namespace Hollowmere.Content.Followers;

/// <summary>The ring of chanting places round the Cauldron: small warm patches that brighten when a worker stands in them.</summary>
public static class FollowerSpotModels
{
    public const int CAULDRON_SPOTS = 6;
    public const float SPOT_TRIGGER_RADIUS = 0.6f;
    public const float SPOT_PATCH_RADIUS = 0.7f;

    public static FollowerSpots Ring(Transform building, Material material, int amount = CAULDRON_SPOTS)
    {
        var go = new GameObject("FollowerSpots");
        go.Transform.SetParent(building, worldPositionStays: false);
        var list = new GameObject("List");
        list.Transform.SetParent(go.Transform, worldPositionStays: false);
        var spots = go.AddComponent<FollowerSpots>();
        spots.list = list;
        spots.amount = amount;
        spots.spotTemplate = area => Spot(area, material);
        return spots;
    }

    private static FollowerInteractionArea Spot(GameObject go, Material material)
    {
        var trigger = go.AddComponent<SphereCollider>();
        trigger.Radius = SPOT_TRIGGER_RADIUS;
        trigger.IsTrigger = true;
        var spot = go.AddComponent<FollowerInteractionArea>();
        spot.forceTowardsZBack = false;
        spot.passiveFrame = Patch("Passive", go.Transform, material, Color.Hex("#E9DDBF"), Color.Hex("#B89A62"));
        spot.activeFrame = Patch("Active", go.Transform, material, Color.Hex("#FFF4D6"), Color.Hex("#FFB347"));
        return spot;
    }

    private static GameObject Patch(string name, Transform parent, Material material, Color centre, Color rim)
    {
        var go = new GameObject(name, parent.GameObject.World);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = BuildingModels.AreaPatch("Spot " + name, centre, rim, SPOT_PATCH_RADIUS);
        renderer.SharedMaterial = material;
        return go;
    }
}
