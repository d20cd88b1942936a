using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Player;

/// <summary>
/// The low-poly tool models the avatar holds, built from the model names of the tool data. Each
/// model stands up from the hand, the working end at the top facing forward (+z), so the arm's
/// swing carries the head through a clear arc. Meshes are built once per name and shared.
/// </summary>
public static class ToolModels
{
    private static readonly Color Handle = Color.Hex("#8B5A3C");
    private static readonly Color Metal = Color.Hex("#C2C8CC");
    private static readonly Color Blade = Color.Hex("#9AA3A8");
    private static readonly Dictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);
    private static Material? _material;

    /// <summary>A new model object for <paramref name="visualTemplate"/> under <paramref name="parent"/>.</summary>
    public static GameObject Create(string visualTemplate, Transform parent)
    {
        var go = new GameObject(visualTemplate);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFor(visualTemplate);
        renderer.SharedMaterial = _material ??= new Material("Tools");
        return go;
    }

    public static Mesh MeshFor(string visualTemplate)
    {
        if (Meshes.TryGetValue(visualTemplate, out var mesh)) return mesh;
        mesh = Build(visualTemplate);
        Meshes.Add(visualTemplate, mesh);
        return mesh;
    }

    private static Mesh Build(string name)
    {
        var b = new MeshBuilder();
        switch (name)
        {
            case "tool_axe":
                Shaft(b, 0.62f, Handle);
                b.Color = Metal;
                b.Box(new Vector3(0f, 0.4f, 0.08f), new Vector3(0.05f, 0.16f, 0.18f));
                break;
            case "tool_pickaxe":
                Shaft(b, 0.62f, Handle);
                b.Color = Blade;
                b.Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.05f, 0.06f, 0.44f));
                b.Cone(new Vector3(0f, 0.51f, 0.22f), 0.03f, 0.08f, 5);
                break;
            case "tool_sickle":
                Shaft(b, 0.3f, Handle);
                b.Color = Metal;
                for (int i = 0; i < 5; i++)
                {
                    // A curved blade in short straight pieces.
                    float a = i * 0.45f;
                    b.Box(new Vector3(0f, 0.22f + MathF.Sin(a) * 0.12f, MathF.Cos(a) * 0.12f - 0.02f), new Vector3(0.03f, 0.05f, 0.08f));
                }
                break;
            case "staff_bone":
                Staff(b, Color.Hex("#F2F2E8"), Color.Hex("#F2F2E8"), 0.07f);
                break;
            case "staff_crystal":
                Staff(b, Color.Hex("#5B6C8F"), Color.Hex("#7FE3F2"), 0.09f);
                break;
            default:
                // Plain staff, and any model name this game has not drawn yet.
                Staff(b, Handle, Color.Hex("#6DBE57"), 0.08f);
                break;
        }
        return b.Build(name);
    }

    private static void Shaft(MeshBuilder b, float length, Color color)
    {
        b.Color = color;
        b.Cylinder(new Vector3(0f, -0.08f, 0f), 0.025f, length, 6);
    }

    private static void Staff(MeshBuilder b, Color shaft, Color gem, float gemRadius)
    {
        // Held a third of the way up: the long end stands above the hand.
        b.Color = shaft;
        b.Cylinder(new Vector3(0f, -0.35f, 0f), 0.028f, 1.05f, 6);
        b.Color = gem;
        b.Sphere(new Vector3(0f, 0.74f, 0f), gemRadius, 6, 4);
    }
}
