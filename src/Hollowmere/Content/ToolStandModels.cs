using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;
using Hollowmere.Resources;

namespace Hollowmere.Content;

/// <summary>
/// A tool stand: a wooden stump with the tool stuck upright in it, a puff of sparkles for when the
/// tool is taken, and a point above it for the off-screen pointer.
/// </summary>
public static class ToolStandModels
{
    private static Mesh? _standMesh;
    private static Material? _material;

    public static WorldToolPickup Build(ToolType tool, Vector3 position, Transform? parent = null)
    {
        var root = new GameObject("ToolStand " + tool);
        root.SetActive(false);
        if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
        root.Transform.Position = position;

        var stand = new GameObject("Stand");
        stand.Transform.SetParent(root.Transform, worldPositionStays: false);
        var renderer = stand.AddComponent<MeshRenderer>();
        renderer.Mesh = _standMesh ??= StandMesh();
        renderer.SharedMaterial = _material ??= new Material("Tool stands");
        stand.AddComponent<BlobShadow>().Radius = 0.7f;

        var holder = new GameObject("ToolHolder");
        holder.Transform.SetParent(stand.Transform, worldPositionStays: false);
        holder.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        // Tools are modelled a hand's size; on the stand they show at twice that so they read from above.
        holder.Transform.LocalScale = new Vector3(2f);

        var puff = Effects.Child(root.Transform, Effects.TOOL_TAKEN, new Vector3(0f, 1.2f, 0f));
        puff.Name = "DisappearFX";

        var pointer = new GameObject("PointerTarget");
        pointer.Transform.SetParent(root.Transform, worldPositionStays: false);
        pointer.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);

        var pickup = root.AddComponent<WorldToolPickup>();
        pickup.toolType = tool;
        pickup.toolHolder = holder;
        pickup.toolStand = stand;
        pickup.disappearAnim = puff;
        pickup.pointerArrowTarget = pointer;
        root.SetActive(true);
        return pickup;
    }

    private static Mesh StandMesh()
    {
        var b = new MeshBuilder { Color = Color.Hex("#A8733F") };
        b.Cylinder(Vector3.Zero, 0.55f, 0.7f, 8, 0.48f);
        b.Color = Color.Hex("#D9B47C");
        b.Cylinder(new Vector3(0f, 0.7f, 0f), 0.42f, 0.03f, 8);
        b.Color = Color.Hex("#B8B2A6");
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            b.Rock(new Vector3(MathF.Cos(a) * 0.7f, 0f, MathF.Sin(a) * 0.7f), 0.14f, 20 + i);
        }
        return b.Build("Tool stand");
    }
}
