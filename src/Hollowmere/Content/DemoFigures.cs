using System.Numerics;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Content;

/// <summary>
/// Meshes for the jointed demo figures: a part on each bone of a procedural body (torso on the
/// spine, head, arms hanging from the shoulders, legs from the hips), so the animator's pose moves
/// them. Parts are shared between figures; only the shirt's material differs.
/// </summary>
public static class DemoFigures
{
    private static readonly Color Skin = Color.Hex("#F3D9B8");
    private static readonly Color Trousers = Color.Hex("#5B4636");
    private static Mesh? _torso, _head, _arm, _leg;
    private static Material? _skin, _trousers;

    public static void Dress(ProceduralBody body, Color shirt)
    {
        float h = body.Height;
        _torso ??= new MeshBuilder().Box(Vector3.Zero, new Vector3(0.34f, 0.36f, 0.22f) * h).Build("Torso");
        _head ??= new MeshBuilder { Color = Skin }.Sphere(new Vector3(0f, 0.1f * h, 0f), 0.16f * h, 10, 6).Build("Head");
        _arm ??= new MeshBuilder().Box(new Vector3(0f, -0.28f * h, 0f), new Vector3(0.09f, 0.3f, 0.09f) * h).Build("Arm");
        _leg ??= new MeshBuilder().Box(new Vector3(0f, -0.42f * h, 0f), new Vector3(0.12f, 0.42f, 0.12f) * h).Build("Leg");
        _skin ??= new Material("Skin") { Color = Skin };
        _trousers ??= new Material("Trousers") { Color = Trousers };
        var shirtMaterial = new Material("Shirt") { Color = shirt };

        Part(body, ProceduralBody.SPINE, "Torso", _torso, shirtMaterial);
        Part(body, ProceduralBody.HEAD, "Head", _head, _skin);
        Part(body, ProceduralBody.ARM_LEFT, "Arm", _arm, shirtMaterial);
        Part(body, ProceduralBody.ARM_RIGHT, "Arm", _arm, shirtMaterial);
        Part(body, ProceduralBody.LEG_LEFT, "Leg", _leg, _trousers);
        Part(body, ProceduralBody.LEG_RIGHT, "Leg", _leg, _trousers);
    }

    private static void Part(ProceduralBody body, string bone, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(body.Name + " " + name);
        go.Transform.SetParent(body.GetBone(bone)!, false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }
}
