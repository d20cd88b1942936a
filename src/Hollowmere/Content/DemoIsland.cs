using System.Numerics;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Content;

/// <summary>
/// A stand-in scene that shows the whole visible stack until the game's own island replaces it:
/// sea and foam, a low-poly island with paths and beaches, trees and merged rocks, a patch of
/// corruption around the centre drawn by the masked material, a character you steer with the
/// mouse or the keys through the character motor, villagers who wander on the navigation surface
/// posed by their animators, boxes dropped with B, two cameras the brain blends between (C), a
/// chime on Space, the HUD and a line of text.
/// </summary>
public static class DemoIsland
{
    public const float CORRUPTION_RADIUS = 4.5f;

    private static readonly Vector2[] TreeSpots =
    [
        new(-8f, 6f), new(-6.5f, 8.5f), new(-10f, 3f), new(-4f, 10f), new(7f, 7f), new(9f, 4.5f), new(5.5f, 9.5f),
        new(10.5f, -2f), new(8.5f, -6f), new(-9.5f, -5f), new(-7f, -8f), new(-11f, -1f), new(2f, 11.5f),
        new(11.5f, 1.5f), new(-3f, -11f), new(4f, -10.5f), new(0f, 6.5f), new(-2.5f, 7.5f),
    ];

    private static readonly Vector2[] CorruptTreeSpots = [new(2f, 1.5f), new(-2.2f, -1f), new(0.5f, -2.8f)];

    // x, z, (unused), radius
    private static readonly Vector4[] RockSpots =
    [
        new(-5f, 0f, -3f, 0.9f), new(6f, 0f, -1f, 1.1f), new(3.5f, 0f, 5f, 0.7f), new(-4f, 0f, 4f, 0.6f),
        new(-12.5f, 0f, 4f, 0.8f), new(12.8f, 0f, -4f, 1.0f), new(0f, 0f, 13.5f, 0.7f), new(-6f, 0f, -11f, 0.9f),
    ];

    private static readonly Vector2[] VillagerSpots = [new(-3f, -4f), new(4f, -3f), new(1f, 3.5f)];
    private static readonly Color[] VillagerShirts = [Color.Hex("#E0734F"), Color.Hex("#F2C14E"), Color.Hex("#5DADE2")];
    private static readonly string[] VillagerNames = ["Alder", "Brin", "Corra"];

    public static void Build(Scene scene)
    {
        ShaderGlobals.SetFloat(ShaderGlobals.RADIUS, CORRUPTION_RADIUS);
        ShaderGlobals.SetFloat(ShaderGlobals.SOFTNESS, 0.8f);

        var world = new Material("Ground", Shaders.MASKED) { InnerColor = DemoMeshes.CorruptGrass };
        var lit = new Material("Scenery");
        var sea = new Material("Sea");
        var foam = new Material("Foam", Shaders.UNLIT) { RenderQueue = RenderQueue.TRANSPARENT };

        Static("Sea", DemoMeshes.Sea(), sea, Vector3.Zero);
        Static("Foam", DemoMeshes.Foam(), foam, Vector3.Zero);
        Static("Island", DemoMeshes.Island(), world, Vector3.Zero);
        Static("Rocks", DemoMeshes.Rocks(RockSpots), lit, Vector3.Zero);

        // Healthy trees are cut away inside the corruption and corrupted ones outside it, so
        // trees standing across the border show both halves.
        var healthy = new Material("Tree", Shaders.MASKED) { InnerColor = Color.Clear };
        var corrupt = new Material("Corrupt tree", Shaders.MASKED) { Color = Color.Clear, InnerRecolor = 0f };
        var trees = new Mesh[3];
        for (int i = 0; i < trees.Length; i++) trees[i] = DemoMeshes.Tree(i);
        for (int i = 0; i < TreeSpots.Length; i++)
        {
            var p = TreeSpots[i];
            var tree = Static("Tree " + i, trees[i % trees.Length], healthy, Ground(p));
            tree.Transform.LocalRotation = Quat.Euler(0f, i * 47f, 0f);
            tree.Transform.LocalScale = new Vector3(0.9f + (i % 4) * 0.08f);
        }
        for (int i = 0; i < CorruptTreeSpots.Length; i++)
        {
            var tree = Static("Corrupt tree " + i, DemoMeshes.CorruptTree(i), corrupt, Ground(CorruptTreeSpots[i]));
            tree.Transform.LocalRotation = Quat.Euler(0f, i * 83f, 0f);
        }

        DemoPhysics.AddTrees(CorruptTreeSpots);
        DemoPhysics.Setup(World.Current, RockSpots, TreeSpots);

        var player = new GameObject("Character");
        player.Transform.LocalPosition = Ground(new Vector2(0f, -6f));
        var body = new GameObject("Body");
        body.Transform.SetParent(player.Transform, false);
        var bodyRenderer = body.AddComponent<MeshRenderer>();
        bodyRenderer.Mesh = DemoMeshes.Character();
        bodyRenderer.SharedMaterial = lit;
        player.AddComponent<BlobShadow>().Radius = 0.55f;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.3f;
        capsule.Center = new Vector3(0f, 0.65f, 0f);
        var walker = player.AddComponent<DemoWalker>();
        walker.Body = body.Transform;
        var dust = player.AddComponent<ParticleSystem>();
        dust.StartColor = new Color(0.95f, 0.9f, 0.8f, 0.7f);
        dust.StartSize = 0.35f;
        dust.StartSpeed = 0.6f;
        dust.StartLifetime = 0.6f;
        dust.ShapeRadius = 0.25f;
        dust.RateOverDistance = 2.5f;
        dust.GravityModifier = -0.02f;
        dust.MaxParticles = 48;

        var cameras = DemoCameraRig.Build(player.Transform);
        cameras.GameObject.AddComponent<AudioListener>();
        var sounds = new GameObject("Sounds").AddComponent<DemoSounds>();
        for (int i = 0; i < VillagerSpots.Length; i++)
        {
            var villager = DemoVillager.Build("Villager " + (i + 1), Ground(VillagerSpots[i]), VillagerShirts[i], i + 1, sounds);
            DemoNameTag.Build(villager.Transform, VillagerNames[i]);
        }
        var boxes = new GameObject("Boxes").AddComponent<DemoBoxDropper>();
        boxes.Target = player.Transform;
        DemoHud.Build(cameras, sounds, walker, boxes);

        var label = new GameObject("Hint").AddComponent<ScreenLabel>();
        label.Text = "Hollowmere \u2014 drag or WASD to walk, C camera, Space chime, B box";
        label.Size = 26f;
    }

    private static Vector3 Ground(Vector2 xz) => new(xz.X, DemoMeshes.HeightAt(xz.X, xz.Y), xz.Y);

    private static GameObject Static(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }
}
