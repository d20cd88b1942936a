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
    public const float BACKGROUND_REACH = 1.1f;

    public static FollowerSpots Ring(Transform building, Material material, int amount = CAULDRON_SPOTS)
    {
        var go = new GameObject("FollowerSpots");
        go.Transform.SetParent(building, worldPositionStays: false);
        var list = new GameObject("List");
        list.Transform.SetParent(go.Transform, worldPositionStays: false);
        var spots = go.AddComponent<FollowerSpots>();
        spots.list = list;
        spots.background = Background(go.Transform, spots.radius);
        spots.amount = amount;
        spots.spotTemplate = area => Spot(area, material);
        return spots;
    }

    /// <summary>A soft violet ring on the ground under the places; it fades in as the ring fills (the spots set its alpha).</summary>
    private static MeshRenderer Background(Transform parent, float radius)
    {
        var go = new GameObject("Background");
        go.Transform.SetParent(parent, worldPositionStays: false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Band(radius - BACKGROUND_REACH, radius + BACKGROUND_REACH, Color.Hex("#F3D9FF"));
        renderer.SharedMaterial = new Material("Follower spots background", Shaders.UNLIT)
        {
            RenderQueue = RenderQueue.TRANSPARENT - 20,
            Color = Color.White.WithAlpha(0f),
            // The places themselves show the ring; the glow under them is a finishing touch.
            DrawnAtLowQuality = false,
        };
        return renderer;
    }

    /// <summary>A flat band between two radii, just above the ground, faded out at both edges.</summary>
    private static Mesh Band(float inner, float outer, Color colour)
    {
        const int segments = 48;
        float mid = (inner + outer) * 0.5f;
        var clear = colour.WithAlpha(0f);
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            Vector3 P(float r, float a) => new(r * MathF.Sin(a), 0.02f, r * MathF.Cos(a));
            // Inner half then outer half, each a quad whose middle edge is full colour.
            b.AddTriangle(P(inner, a0), P(mid, a0), P(mid, a1), clear, colour, colour);
            b.AddTriangle(P(inner, a0), P(mid, a1), P(inner, a1), clear, colour, clear);
            b.AddTriangle(P(mid, a0), P(outer, a0), P(outer, a1), colour, clear, clear);
            b.AddTriangle(P(mid, a0), P(outer, a1), P(mid, a1), colour, clear, colour);
        }
        return b.Build("Follower spots background");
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
