using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Corruption;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Content;

/// <summary>
/// A resource node that the corruption can reach: its normal kind and its corrupted twin stand at
/// the same spot under one corruptable, which shows whichever the border calls for.
/// </summary>
public static class CorruptableNodes
{
    public static CorruptableResource Build(GatherableType type, Vector3 position, float yawDegrees, Transform? parent)
    {
        var root = new GameObject(type + " (corruptable)");
        root.SetActive(false);
        if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
        root.Transform.Position = position;

        var normal = GatherableModels.Build(type, position, yawDegrees, root.Transform).GameObject;
        var corrupted = GatherableModels.Build(CorruptedKind(type), position, yawDegrees, root.Transform).GameObject;
        corrupted.SetActive(false);
        // Both looks are built cut by the border, so a spread that passes through the node shows each on its side.
        Paint(normal, NormalLook);
        Paint(corrupted, CorruptedLook);

        var corruptable = root.AddComponent<CorruptableResource>();
        corruptable.normalObject = normal;
        corruptable.corruptedObject = corrupted;
        root.SetActive(true);
        return corruptable;
    }

    private static readonly Material NormalLook = new("Resource nodes (outside)", Shaders.MASKED);
    private static readonly Material CorruptedLook = new("Resource nodes (inside)", Shaders.MASKED)
    {
        Color = Color.Clear,
        InnerColor = Color.White,
        InnerRecolor = 0f,
    };

    private static void Paint(GameObject look, Material material)
    {
        var renderers = look.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        for (int i = 0; i < renderers.Count; i++) renderers[i].SharedMaterial = material;
    }

    /// <summary>The twin a kind turns into; corrupted kinds stay as they are.</summary>
    public static GatherableType CorruptedKind(GatherableType type) => type switch
    {
        GatherableType.Tree => GatherableType.CorruptedTree,
        GatherableType.Rock => GatherableType.CorruptedRock,
        GatherableType.MushroomBush => GatherableType.CorruptedMushroomBush,
        GatherableType.PumpkinPatch => GatherableType.CorruptedPumpkinPatch,
        _ => type,
    };
}
