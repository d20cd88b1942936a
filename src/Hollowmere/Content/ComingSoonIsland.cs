using System.Numerics;
using Hollowmere.Buildings;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.UI.Animation;

namespace Hollowmere.Content;

/// <summary>
/// The coming-soon tease from content/island.json: a marked spot on the shore with a short jetty
/// reaching towards a small islet across the water, where a half-raised frame waits under a few
/// pines, and the translucent, floating ghost that appears there on the first visit.
/// </summary>
public static class ComingSoonIsland
{
    /// <summary>Half the side of the ground within which "COMING SOON" shows.</summary>
    public const float TEXT_AREA_HALF_SIZE = 4f;

    /// <summary>How high the ghost floats above the islet's grass, and how far it bobs.</summary>
    public const float GHOST_HOVER = 0.9f;
    public const float GHOST_BOB = 0.35f;
    public const float GHOST_APPEAR_SECONDS = 1.2f;

    private static readonly Color Sand = Color.Hex("#F2D7A0");
    private static readonly Color Grass = Color.Hex("#6FB862");
    private static readonly Color Pine = Color.Hex("#2F7D4F");
    private static readonly Color Trunk = Color.Hex("#7A4E2D");
    private static readonly Color Plank = Color.Hex("#B98A57");
    private static readonly Color Beam = Color.Hex("#9C6B3E");
    private static readonly Color Flag = Color.Hex("#8E44AD");
    private static readonly Color GhostBody = new(0.86f, 0.94f, 1f, 0.62f);
    private static readonly Color GhostEyes = Color.Hex("#2B2340");

    private static Material? _props, _ghost, _eyes;
    private static Mesh? _ghostMesh, _eyesMesh;

    /// <summary>Places the tease under <paramref name="parent"/>; nothing when the island has no coming-soon spot.</summary>
    public static ComingSoonArea? Build(IslandTerrain terrain, Transform parent)
    {
        if (terrain.Data.comingSoon is not { } spot) return null;
        _props ??= new Material("Coming soon props");
        _ghost ??= new Material("Ghost") { Color = GhostBody, RenderQueue = RenderQueue.TRANSPARENT, EmissionColor = new Color(0.25f, 0.3f, 0.4f) };
        _eyes ??= new Material("Ghost eyes");

        var islet = new Vector3(spot.islet.x, terrain.Data.seaLevel, spot.islet.z);
        var at = new Vector3(spot.x, terrain.HeightAt(spot.x, spot.z), spot.z);
        var toIslet = islet - at;
        toIslet.Y = 0f;
        float yaw = MathF.Atan2(toIslet.X, toIslet.Z) * Quat.RAD_TO_DEG;

        var root = new GameObject("ComingSoon");
        root.SetActive(false); // the area subscribes when it wakes, so its parts come first
        root.Transform.SetParent(parent);
        root.Transform.Position = at;
        root.Transform.Rotation = Quat.Euler(0f, yaw, 0f);

        var area = root.AddComponent<ComingSoonArea>();
        // Lifted a little: the shore's ground is faceted more coarsely than the height the character walks on.
        area.interactionAreaBuilding = Content.Buildings.IslandBuildings.Area(root.Transform, new Vector3(0f, 0.05f, 0f));
        area.interactionAreaCompleted = TextArea(root.Transform);
        Jetty(root.Transform, toIslet.Length() - spot.islet.radius, terrain.Data.seaLevel - at.Y);

        var isletObject = Model("Islet", parent, IsletMesh(spot.islet.radius), _props);
        isletObject.Transform.Position = islet;

        // The ghost hovers on the islet's near side, turned halfway between the spot and the camera
        // (which looks from the south), so the player sees its face.
        var back = Vector3.Normalize(-toIslet);
        var ghostAt = islet + back * (spot.islet.radius * 0.45f) + new Vector3(0f, IsletTop + GHOST_HOVER, 0f);
        var look = Vector3.Normalize(back - Vector3.UnitZ);
        var facing = Quat.Euler(0f, MathF.Atan2(look.X, look.Z) * Quat.RAD_TO_DEG, 0f);
        area.ghostHolder = Ghost("Ghost", parent, ghostAt, facing, appearing: null);
        area.ghostAppearAnim = Ghost("Ghost appearing", parent, ghostAt, facing, appearing: area);

        // The cinematic frames the spot and the islet together.
        var shot = new GameObject("Ghost shot");
        shot.Transform.SetParent(parent);
        shot.Transform.Position = (at + ghostAt) * 0.5f;
        area.ghostCameraTarget = shot;

        root.SetActive(true);
        return area;
    }

    /// <summary>The islet's grass stands this high above the sea.</summary>
    private const float IsletTop = 1.2f;

    private static InteractionArea TextArea(Transform parent)
    {
        var go = new GameObject("ComingSoonTextArea");
        go.Transform.SetParent(parent, worldPositionStays: false);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2f * TEXT_AREA_HALF_SIZE, 3f, 2f * TEXT_AREA_HALF_SIZE);
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        trigger.IsTrigger = true;
        return go.AddComponent<InteractionArea>();
    }

    /// <summary>Planks from just past the spot out over the shallows, stopping short of the islet.</summary>
    private static void Jetty(Transform parent, float reach, float seaBelow)
    {
        var b = new MeshBuilder();
        float length = MathF.Max(2f, reach * 0.55f);
        const float start = 1.9f;
        for (float z = start; z < start + length; z += 0.55f)
        {
            b.Color = Plank;
            b.Box(new Vector3(0f, 0.05f, z), new Vector3(1.4f, 0.12f, 0.45f));
        }
        b.Color = Beam;
        for (float z = start + 1.5f; z < start + length; z += 2.4f)
            foreach (float x in new[] { -0.6f, 0.6f })
                b.Box(new Vector3(x, seaBelow - 0.6f, z), new Vector3(0.18f, 0.75f - seaBelow, 0.18f));
        Model("Jetty", parent, b.Build("Coming soon jetty"), _props!);
    }

    private static Mesh IsletMesh(float radius)
    {
        var b = new MeshBuilder { Color = Sand };
        b.Lathe(new Vector3(0f, -0.9f, 0f), [new(0f, 0f), new(radius + 1.2f, 0f), new(radius, 1.15f), new(radius * 0.8f, 1.5f), new(0f, 1.6f)], 14);
        b.Color = Grass;
        b.Lathe(new Vector3(0f, 0.5f, 0f), [new(0f, 0f), new(radius * 0.82f, 0f), new(radius * 0.55f, 0.55f), new(0f, IsletTop - 0.5f + 0.1f)], 12, 15f);

        // A frame already raised for the building to come, with its flag.
        b.Color = Beam;
        var frame = new Vector3(radius * 0.2f, IsletTop - 0.15f, radius * 0.15f);
        foreach (var (x, z) in new[] { (-1.1f, -1.1f), (1.1f, -1.1f), (-1.1f, 1.1f), (1.1f, 1.1f) })
            b.Box(frame + new Vector3(x, 0f, z), new Vector3(0.22f, 2.2f, 0.22f));
        b.Box(frame + new Vector3(0f, 2.1f, -1.1f), new Vector3(2.5f, 0.2f, 0.22f));
        b.Box(frame + new Vector3(0f, 2.1f, 1.1f), new Vector3(2.5f, 0.2f, 0.22f));
        b.Box(frame + new Vector3(-1.1f, 2.1f, 0f), new Vector3(0.22f, 0.2f, 2.5f));
        b.Color = Trunk;
        b.Box(frame + new Vector3(1.1f, 2.2f, 1.1f), new Vector3(0.1f, 1.2f, 0.1f));
        b.Color = Flag;
        b.Box(frame + new Vector3(1.45f, 3f, 1.1f), new Vector3(0.65f, 0.4f, 0.05f));

        // A few pines on the far side.
        foreach (var (x, z, s) in new[] { (-0.45f, 0.5f, 1f), (-0.1f, 0.62f, 0.8f), (0.45f, -0.55f, 0.9f) })
        {
            var p = new Vector3(x * radius, IsletTop - 0.3f, z * radius);
            b.Color = Trunk;
            b.Cylinder(p, 0.18f * s, 0.7f * s, 6);
            b.Color = Pine;
            b.Cone(p + new Vector3(0f, 0.5f * s, 0f), 0.95f * s, 1.5f * s, 7);
            b.Cone(p + new Vector3(0f, 1.3f * s, 0f), 0.7f * s, 1.2f * s, 7);
        }
        return b.Build("Teaser islet");
    }

    /// <summary>
    /// A ghost standing (floating) at <paramref name="at"/>: a translucent body with a wavy hem
    /// that bobs up and down. The appearing one rises and swells into place once, then hands over
    /// to the standing one.
    /// </summary>
    private static GameObject Ghost(string name, Transform parent, Vector3 at, Quaternion facing, ComingSoonArea? appearing)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        root.Transform.SetParent(parent);
        root.Transform.Position = at;
        root.Transform.Rotation = facing;

        var visual = new GameObject("Visual");
        visual.Transform.SetParent(root.Transform, worldPositionStays: false);
        var body = visual.AddComponent<MeshRenderer>();
        body.Mesh = _ghostMesh ??= GhostMesh();
        body.SharedMaterial = _ghost;
        var eyes = new GameObject("Eyes");
        eyes.Transform.SetParent(visual.Transform, worldPositionStays: false);
        var eyesRenderer = eyes.AddComponent<MeshRenderer>();
        eyesRenderer.Mesh = _eyesMesh ??= EyesMesh();
        eyesRenderer.SharedMaterial = _eyes;

        if (appearing == null)
        {
            var bob = visual.AddComponent<FromToMove>();
            bob.from = Vector3.Zero;
            bob.to = new Vector3(0f, GHOST_BOB, 0f);
            bob.duration = 1.3f;
            bob.loops = -1;
            bob.ease = PennerEasing.InOutSine;
        }
        else
        {
            var rise = visual.AddComponent<FromToMove>();
            rise.from = new Vector3(0f, -1.6f, 0f);
            rise.to = Vector3.Zero;
            rise.duration = GHOST_APPEAR_SECONDS;
            rise.loops = 1;
            rise.ease = PennerEasing.OutQuad;
            rise.loopType = FromToAnimation.LoopType.Restart;
            var swell = visual.AddComponent<FromToScale>();
            swell.from = new Vector3(0.1f);
            swell.to = Vector3.One;
            swell.duration = GHOST_APPEAR_SECONDS;
            swell.loops = 1;
            swell.ease = PennerEasing.OutBack;
            swell.loopType = FromToAnimation.LoopType.Restart;
            swell.onAllLoopsCompleted = appearing.CheckGhostAppearAnimation;
        }
        return root;
    }

    private static Mesh GhostMesh()
    {
        // One smooth outline from the pointed tail up to the domed head, and two stubby arms.
        var b = new MeshBuilder { Color = Color.White };
        b.Lathe(new Vector3(0f, -0.45f, 0f),
            [new(0f, 0f), new(0.45f, 0.2f), new(0.62f, 0.5f), new(0.6f, 1f), new(0.52f, 1.35f), new(0.36f, 1.6f), new(0f, 1.72f)], 14);
        b.Sphere(new Vector3(-0.62f, 0.45f, 0.1f), 0.16f, 6, 4);
        b.Sphere(new Vector3(0.62f, 0.45f, 0.1f), 0.16f, 6, 4);
        return b.Build("Ghost");
    }

    private static Mesh EyesMesh()
    {
        var b = new MeshBuilder { Color = GhostEyes };
        b.Sphere(new Vector3(-0.2f, 0.85f, 0.55f), 0.1f, 6, 4);
        b.Sphere(new Vector3(0.2f, 0.85f, 0.55f), 0.1f, 6, 4);
        b.Sphere(new Vector3(0f, 0.6f, 0.6f), 0.08f, 6, 4);
        return b.Build("Ghost eyes");
    }

    private static GameObject Model(string name, Transform parent, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return go;
    }
}
