using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Corruption;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Publisher;

namespace Hollowmere.Content;

/// <summary>
/// A resource pack on the island: an open crate heaped with the resource it pays and a gold ribbon
/// round it, standing in a trigger the player walks into to be offered the ad. The crate is the
/// first child, the part that jumps and carries the button.
/// </summary>
public static class ResourcePackModels
{
    public const string HOLDER_NAME = "ResourcePacks";
    public const float TRIGGER_RADIUS = 2.5f;

    private static readonly Dictionary<LootElement.Type, Mesh> Meshes = new();
    private static Material? _material;

    public static ResourcePack Build(IslandTerrainData.ResourcePackSpot spot, Vector3 position, Transform parent)
    {
        var root = new GameObject("ResourcePack " + spot.lootType);
        root.SetActive(false);
        root.Transform.SetParent(parent, worldPositionStays: false);
        root.Transform.Position = position;

        var crate = new GameObject("Crate");
        crate.Transform.SetParent(root.Transform, worldPositionStays: false);
        var renderer = crate.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFor(spot.lootType);
        renderer.SharedMaterial = _material ??= new Material("Resource packs");
        crate.AddComponent<BlobShadow>().Radius = 0.9f;

        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = TRIGGER_RADIUS;
        trigger.Center = new Vector3(0f, 0.5f, 0f);
        trigger.IsTrigger = true;

        // Only its state matters here (it picks the reward); the crate keeps its look.
        var corruptable = root.AddComponent<Corruptable>();
        corruptable.materialType = Corruptable.MaterialType.TextureSwap;
        corruptable.normalObject = crate;

        var pack = root.AddComponent<ResourcePack>();
        pack.lootType = spot.lootType;
        pack.corruptedType = spot.corruptedType;
        pack.displayAsUnlocked = spot.displayAsUnlocked;
        root.SetActive(true);
        return pack;
    }

    public static Mesh MeshFor(LootElement.Type type)
    {
        if (Meshes.TryGetValue(type, out var mesh)) return mesh;
        var b = new MeshBuilder { Color = Color.Hex("#B07A45") };
        b.Box(Vector3.Zero, new Vector3(1.3f, 0.7f, 1.0f));
        b.Color = Color.Hex("#8A5A32");
        for (int i = -1; i <= 1; i += 2)
            b.Box(new Vector3(i * 0.6f, 0f, 0f), new Vector3(0.14f, 0.74f, 1.04f));
        b.Color = Color.Hex("#F2C14E");
        b.Box(new Vector3(0f, 0.25f, 0f), new Vector3(1.34f, 0.14f, 1.04f));
        var loot = LootModels.MeshFor(type);
        ReadOnlySpan<Vector4> heap = [new(-0.3f, 0.7f, -0.2f, 0f), new(0.3f, 0.7f, 0.15f, 70f), new(0f, 0.7f, 0.25f, 140f), new(0.05f, 0.92f, -0.05f, 210f)];
        foreach (var h in heap)
            b.Append(loot, Matrix4x4.CreateScale(1.3f) * Matrix4x4.CreateRotationY(h.W * Quat.DEG_TO_RAD) * Matrix4x4.CreateTranslation(h.X, h.Y, h.Z));
        mesh = b.Build("Resource pack " + type);
        Meshes.Add(type, mesh);
        return mesh;
    }
}
