/*
 * Puts together a Kraken from code: its object tree, meshes, foam, sounds, on-screen explanation
 * and animator, plus a separate mesh for each stage of its shrine. Build is the entry point for
 * the creature; it hangs the parts from an inactive root, wires them into the components and
 * activates the root last. Shrine stands apart and only returns a mesh. Materials, meshes and the
 * animator controller are kept in static fields, made on first use and shared by later calls, so a
 * change to one of them shows on every Kraken built here.
 */
using System.Numerics;
using Hollowmere.Audio;
using Hollowmere.Buildings;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;
using Hollowmere.UI;

namespace Hollowmere.Content;

/// <summary>
/// The Kraken: a coral-red mantle with big yellow eyes that surfaces out of the sea, ringed by
/// six jointed tentacles, the two front ones doing the throwing; sea foam that churns while it is
/// awake and bubbles while it sleeps; and the shrine's three looks (ruin, rebuilt, awakened).
/// </summary>
public static class KrakenModels
{
    public const string ASLEEP = "Asleep";
    public const string STIRRING = "Stirring";
    public const string EMERGING = "Emerging";
    public const string IDLE = "Idle";
    public const string FEED = "Feed";
    /// <summary>
    /// Given to the Emerging state as its length; that state does not loop, and its end is what
    /// leads into Idle.
    /// </summary>
    public const float EMERGE_DURATION = 2.5f;
    public const float FEED_DURATION = 1.4f;
    public const float LEFT_THROW_AT = 0.7f;
    public const float RIGHT_THROW_AT = 0.95f;
    public const int SEGMENTS = 5;
    /// <summary>
    /// Both the height a segment is modelled for and the distance from one joint to the next, so
    /// the links stay joined when it changes.
    /// </summary>
    public const float SEGMENT_LENGTH = 0.75f;

    private static readonly Color Skin = Color.Hex("#D2555A");
    private static readonly Color SkinDark = Color.Hex("#A63E4C");
    private static readonly Color Belly = Color.Hex("#F2A58E");
    private static readonly Color EyeWhite = Color.Hex("#FFE27A");
    private static readonly Color Pupil = Color.Hex("#2B1B2E");
    private static readonly Color Foam = Color.Hex("#FFFFFF");
    private static readonly Color FoamBlue = Color.Hex("#BFE7F2");

    /// <summary>
    /// Filled on demand by Build and its helpers. Tentacle reads the material without a null check,
    /// so Build must set it before the first tentacle is made.
    /// </summary>
    private static Material? _material, _foamMaterial;
    private static AnimatorController? _controller;
    private static Mesh? _mantle, _segment, _activeFoam, _sleepingFoam;
    /// <summary>
    /// One slot per shrine stage, indexed by the clamped stage number.
    /// </summary>
    private static readonly Mesh?[] _shrine = new Mesh?[3];

    /// <summary>The Kraken at <paramref name="at"/> (at sea level) facing the shore, with its feeding area at <paramref name="areaAt"/>.</summary>
    public static Kraken Build(Transform parent, Vector3 at, Vector3 areaAt, InteractionArea area)
    {
        _material ??= new Material("Kraken");
        // The foam's disc fades through alpha, so it needs a material drawn in the transparent
        // queue; the body uses the plain one.
        _foamMaterial ??= new Material("KrakenFoam", Shaders.UNLIT) { RenderQueue = RenderQueue.TRANSPARENT };
        var root = new GameObject("Kraken");
        // Stays inactive while children and components are added, so nothing runs before the
        // references assigned further down are in place.
        root.SetActive(false);
        root.Transform.SetParent(parent);
        root.Transform.Position = at;
        // Height is left out so the Kraken turns only about the vertical and never tilts: from (0,
        // 0, 0) to (3, 2, 4) it faces (3, 0, 4).
        var facing = new Vector3(areaAt.X - at.X, 0f, areaAt.Z - at.Z);
        // With both points at nearly the same place, within about 0.001 units, there is no
        // direction to look along, so it keeps the unrotated pose.
        root.Transform.Rotation = facing.LengthSquared() > 1e-6f ? Quat.LookRotation(facing) : Quaternion.Identity;

        // The animator stays on the root, awake while the body is hidden under the waves.
        var animator = root.AddComponent<Animator>();
        animator.Controller = _controller ??= BuildController();
        var throws = root.AddComponent<FishThrowAnimationEvent>();
        var figure = root.AddComponent<KrakenFigure>();
        figure.animator = animator;
        var visual = new GameObject("Visual");
        visual.Transform.SetParent(root.Transform, false);

        // Lowered by 0.6 so the mantle's open base lies under the water line; its top, modelled at
        // 3.9, ends 3.3 above the root.
        var body = Part("Body", visual.Transform, _mantle ??= Mantle(), new Vector3(0f, -0.6f, 0f), _material);
        figure.body = body.Transform;
        var mouth = new GameObject("Mouth");
        mouth.Transform.SetParent(body.Transform, false);
        // Local to the body, so it moves with it, and on the +Z side, where the eyes are modelled.
        mouth.Transform.LocalPosition = new Vector3(0f, 1.2f, 1.9f);

        var tentacles = new Transform[6][];
        // Front pair first: they throw. Then two at the sides and two behind.
        float[] angles = [-38f, 38f, -85f, 85f, -140f, 140f];
        for (int i = 0; i < tentacles.Length; i++)
        {
            // Angles are measured from +Z, the facing direction, towards +X. For -38 degrees the
            // base lands near (-1.42, -0.2, 1.81), in front and to the left; the same angle then
            // turns the tentacle to point outwards.
            float a = angles[i] * Quat.DEG_TO_RAD;
            // On the body, so they rise and sink with it.
            var basePos = new Vector3(MathF.Sin(a) * 2.3f, -0.2f, MathF.Cos(a) * 2.3f);
            tentacles[i] = Tentacle(body.Transform, $"Tentacle {i}", basePos, angles[i]);
        }
        figure.tentacles = tentacles;
        // The last entry of a chain is its tip. Indices 0 and 1 are the left and right front
        // tentacles only because of the order of the angles, so reordering those moves the throws
        // to other tentacles.
        throws.leftTentacle = tentacles[0][^1].GameObject;
        throws.rightTentacle = tentacles[1][^1].GameObject;

        var kraken = root.AddComponent<Kraken>();
        kraken.visualHolder = visual;
        kraken.animator = animator;
        kraken.fishThrowEvent = throws;
        kraken.mouth = mouth;
        kraken.interactionArea = area;
        // Both foams hang from the root and not from the body, so they stay just above sea level
        // while the body moves.
        kraken.activeFoamFX = Part("ActiveFoam", root.Transform, _activeFoam ??= FoamRing(4.2f, 5.6f, 14), new Vector3(0f, 0.05f, 0f), _foamMaterial);
        kraken.submergedFoamFX = Part("SubmergedFoam", root.Transform, _sleepingFoam ??= FoamRing(0.4f, 2.2f, 9), new Vector3(0f, 0.05f, 0f), _foamMaterial);
        kraken.explanationBubble = Explanation(area.Transform);

        // Without a bank, each sound below is left null and no ambient loop is added; a missing
        // ambient sound likewise skips only its loop.
        var bank = GameAudio.Bank;
        kraken.fishThrowSound = bank?.Get("fishThrow");
        kraken.krakenVoiceSound = bank?.Get("krakenRoar");
        kraken.fedSoundEffect = bank?.Get("krakenFed");
        kraken.krakenVoice = bank?.Get("krakenVoice");
        kraken.ambientSound = bank?.Get("krakenAmbient")?.AddLoopSource(root, 45f);
        root.SetActive(true);
        return kraken;
    }

    private static Transform[] Tentacle(Transform parent, string name, Vector3 basePos, float yaw)
    {
        // One slot more than there are segments, for the tip.
        var chain = new Transform[SEGMENTS + 1];
        var holder = new GameObject(name);
        holder.Transform.SetParent(parent, false);
        holder.Transform.LocalPosition = basePos;
        // The right-hand rotation acts first: it leans the upright chain 35 degrees towards +Z,
        // then the yaw swings that lean round to the tentacle's own outward direction.
        holder.Transform.LocalRotation = Quat.Euler(0f, yaw, 0f) * Quat.AngleAxis(35f, Vector3.UnitX);
        var segmentMesh = _segment ??= Segment();
        Transform link = holder.Transform;
        for (int s = 0; s < SEGMENTS; s++)
        {
            // The first segment starts at the holder; each later one is a child of the one before,
            // set one length up, so bending a joint carries everything beyond it.
            var seg = Part($"Segment {s}", link, segmentMesh, s == 0 ? Vector3.Zero : new Vector3(0f, SEGMENT_LENGTH, 0f), _material!);
            // Each segment is thinner than the last; scales multiply down the chain, so each keeps only its own step.
            float step = s == 0 ? 1f : (1f - s * 0.15f) / (1f - (s - 1) * 0.15f);
            // Widths along the chain come to 1, 0.85, 0.7, 0.55 and 0.4, so segment 2 gets 0.7 /
            // 0.85, about 0.82. Y stays at 1 to keep the joint spacing even. The taper reaches
            // zero just before s = 7, so more than seven segments would need another formula.
            seg.Transform.LocalScale = new Vector3(step, 1f, step);
            chain[s] = seg.Transform;
            link = seg.Transform;
        }
        // The tip only marks where a thrown fish leaves; the figure bends the segments before it.
        var tip = new GameObject("Tip");
        tip.Transform.SetParent(link, false);
        tip.Transform.LocalPosition = new Vector3(0f, SEGMENT_LENGTH, 0f);
        chain[SEGMENTS] = tip.Transform;
        return chain;
    }

    private static GameObject Explanation(Transform area)
    {
        var text = WorldText.SpawnStatic(
            "<sprite=\"UI_Icons\" name=\"animal_icon_sheep\"><space=0.2em>=<space=0.2em><sprite=\"Resources_Atlas\" name=\"resource_icon_Fish\">",
            area.Position + new Vector3(0f, 3.2f, 0f), 6f, area);
        // When no text comes back, an empty object takes its place, so the Kraken gets a bubble
        // object either way.
        if (text != null) return text.GameObject;
        var empty = new GameObject("Explanation");
        empty.Transform.SetParent(area, false);
        return empty;
    }


    private static GameObject Part(string name, Transform parent, Mesh mesh, Vector3 at, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return go;
    }

    // ---- meshes -----------------------------------------------------------------------------

    private static Mesh Mantle()
    {
        var b = new MeshBuilder { Color = Skin };
        // Each pair is a radius and a height: the outline swells to 2.2 at height 0.8 and closes
        // almost to a point at 3.9.
        Span<Vector2> profile = [new(2.0f, 0f), new(2.2f, 0.8f), new(2.0f, 1.9f), new(1.5f, 2.9f), new(0.8f, 3.6f), new(0.05f, 3.9f)];
        b.Lathe(Vector3.Zero, profile, 14);
        b.Color = SkinDark;
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7f + 0.3f;
            b.Sphere(new Vector3(MathF.Sin(a) * 1.5f, 2.6f + 0.3f * (i % 2), MathF.Cos(a) * 1.5f - 0.3f), 0.28f, 6, 4);
        }
        b.Color = Belly;
        b.Sphere(new Vector3(0f, 0.6f, 1.7f), 0.9f, 10, 5);
        foreach (float x in new[] { -0.85f, 0.85f })
        {
            b.Color = EyeWhite;
            b.Sphere(new Vector3(x, 1.9f, 1.75f), 0.55f, 10, 6);
            b.Color = Pupil;
            b.Box(new Vector3(x, 1.7f, 2.22f), new Vector3(0.16f, 0.45f, 0.12f));
        }
        return b.Build("Kraken mantle");
    }

    private static Mesh Segment()
    {
        var b = new MeshBuilder { Color = Skin };
        // The extra 0.05 overlaps the next segment and hides the gap at a bend. The top radius of
        // 0.36 nearly matches the next segment's base, 0.42 x 0.85 = 0.357, so the outline runs on
        // smoothly.
        b.Cylinder(Vector3.Zero, 0.42f, SEGMENT_LENGTH + 0.05f, 8, 0.36f);
        b.Color = Belly;
        b.Sphere(new Vector3(0f, SEGMENT_LENGTH * 0.5f, 0.36f), 0.12f, 6, 3);
        return b.Build("Kraken tentacle");
    }

    private static Mesh FoamRing(float inner, float outer, int puffs)
    {
        var b = new MeshBuilder();
        b.Disc(Vector3.Zero, outer, 20, FoamBlue.WithAlpha(0.0f), Foam.WithAlpha(0.7f));
        for (int i = 0; i < puffs; i++)
        {
            // The sine scatters the puffs unevenly but identically on each run, between 5% and 65%
            // of the way from inner to outer: for the active ring, radii from 4.27 to 5.11.
            float a = i * MathF.Tau / puffs, r = inner + (outer - inner) * (0.35f + 0.3f * MathF.Sin(i * 2.3f));
            // Raised 0.02 above the disc so the two flat surfaces do not flicker through each
            // other; sizes cycle through 0.5, 0.7 and 0.9.
            b.Disc(new Vector3(MathF.Cos(a) * r, 0.02f, MathF.Sin(a) * r), 0.5f + 0.2f * (i % 3), 8, Foam, FoamBlue);
        }
        return b.Build($"Kraken foam {outer}");
    }

    /// <summary>The shrine at a stage: 0 a tumbled ruin, 1 rebuilt with its tentacle idol, 2 awakened with its glowing pearl.</summary>
    public static Mesh Shrine(int stage, Color accent)
    {
        // Out-of-range stages take the nearest look, so -1 gives the ruin and 7 the awakened
        // shrine, and the array index stays valid.
        stage = Math.Clamp(stage, 0, 2);
        if (_shrine[stage] != null) return _shrine[stage]!;
        var stone = Color.Hex("#B8B2A6");
        var stoneDark = Color.Hex("#8F897E");
        var moss = Color.Hex("#5FA352");
        var b = new MeshBuilder { Color = stoneDark };
        if (stage == 0)
        {
            b.Cylinder(Vector3.Zero, 2.6f, 0.25f, 10);
            b.Color = stone;
            b.Cylinder(new Vector3(-1.6f, 0.25f, 1.1f), 0.4f, 1.1f, 7);
            b.Cylinder(new Vector3(1.5f, 0.25f, 1.2f), 0.4f, 0.6f, 7);
            // A quarter-turn roll lays this column on its side. The placement holds for later
            // shapes too, so it must be reset before the rock is added.
            b.Place(new Vector3(0.6f, 0.25f, -1.2f), Quaternion.CreateFromYawPitchRoll(0.6f, 0f, MathF.PI / 2f), Vector3.One);
            b.Cylinder(Vector3.Zero, 0.38f, 1.8f, 7);
            b.ResetPlacement();
            b.Rock(new Vector3(-0.4f, 0.25f, 0.2f), 0.55f, 17);
            b.Color = moss;
            b.Sphere(new Vector3(-1.6f, 1.35f, 1.1f), 0.3f, 6, 3);
            b.Sphere(new Vector3(1.1f, 0.3f, -0.4f), 0.25f, 6, 3);
        }
        else
        {
            b.Cylinder(Vector3.Zero, 2.7f, 0.3f, 12);
            b.Color = stone;
            b.Cylinder(new Vector3(0f, 0.3f, 0f), 2.1f, 0.3f, 12);
            for (int i = 0; i < 4; i++)
            {
                // Starting at 45 degrees puts the columns on the corners, about (±1.2, ±1.2). They
                // stand on the two steps at 0.6 and are 2.6 tall, hence the caps at 3.2.
                float a = MathF.PI / 4f + i * MathF.PI / 2f;
                b.Cylinder(new Vector3(MathF.Cos(a) * 1.7f, 0.6f, MathF.Sin(a) * 1.7f), 0.3f, 2.6f, 7);
                b.Box(new Vector3(MathF.Cos(a) * 1.7f, 3.2f, MathF.Sin(a) * 1.7f), new Vector3(0.8f, 0.25f, 0.8f));
            }
            b.Color = Skin;
            // The idol: a tentacle curling up out of a shell.
            for (int s = 0; s < 5; s++)
            {
                // Runs from 0 to 1 over the five spheres, turning the curl through 3 radians,
                // nearly half a circle, while the radius shrinks from 0.42 to 0.18.
                float t = s / 4f;
                b.Sphere(new Vector3(0.4f * MathF.Sin(t * 3f), 0.9f + s * 0.42f, 0.4f * MathF.Cos(t * 3f) - 0.3f), 0.42f - s * 0.06f, 8, 4);
            }
            b.Color = accent;
            b.Cylinder(new Vector3(0f, 0.6f, 0f), 0.8f, 0.35f, 10, 0.5f);
            if (stage == 2)
            {
                b.Color = Color.Hex("#9FE8FF");
                // The pearl's underside is at 3.0, clear of the idol's top at about 2.76.
                b.Sphere(new Vector3(0f, 3.45f, 0f), 0.45f, 10, 6);
                b.Color = accent;
                for (int i = 0; i < 4; i++)
                {
                    float a = MathF.PI / 4f + i * MathF.PI / 2f;
                    // The 0.32 pushes the panel's centre outwards past the column's 0.3 radius;
                    // centred on the column, it would be hidden inside it.
                    b.Box(new Vector3(MathF.Cos(a) * 1.7f, 1.7f, MathF.Sin(a) * 1.7f) + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.32f, new Vector3(0.5f, 1.2f, 0.06f));
                }
            }
        }
        return _shrine[stage] = b.Build($"Kraken shrine {stage}");
    }

    // ---- motion -----------------------------------------------------------------------------

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Kraken");
        foreach (var t in new[] { Kraken.FEED, Kraken.EMERGE, Kraken.IS_ACTIVE, Kraken.SHRINE_BUILT }) c.AddTrigger(t);
        var asleep = c.AddState(ASLEEP, 3f, true);
        var stirring = c.AddState(STIRRING, 3f, true);
        // Emerging and Feed are the states that do not loop; they play through once and leave by
        // exit time.
        var emerging = c.AddState(EMERGING, EMERGE_DURATION, false);
        var idle = c.AddState(IDLE, 3f, true);
        var feed = c.AddState(FEED, FEED_DURATION, false);
        // One throw per tentacle: the left (bone 0) then the right (bone 1).
        feed.AddEvent(LEFT_THROW_AT, FishThrowAnimationEvent.THROW_FISH, 0);
        feed.AddEvent(RIGHT_THROW_AT, FishThrowAnimationEvent.THROW_FISH, 1);
        c.DefaultState = asleep;
        // These three triggers work from whatever state is current, so IS_ACTIVE can reach Idle
        // without playing Emerging. No transition here leads back to Asleep.
        c.AddAnyStateTransition(stirring).When(Kraken.SHRINE_BUILT).WithDuration(0.2f);
        c.AddAnyStateTransition(emerging).When(Kraken.EMERGE).WithDuration(0.05f);
        c.AddAnyStateTransition(idle).When(Kraken.IS_ACTIVE).WithDuration(0.05f);
        c.AddTransition(emerging, idle).AtExitTime(1f).WithDuration(0.2f);
        // Feeding can start only from Idle, and Feed returns there at its end, so the throw events
        // cannot come during Emerging.
        c.AddTransition(idle, feed).When(Kraken.FEED).WithDuration(0.1f);
        c.AddTransition(feed, idle).AtExitTime(1f).WithDuration(0.2f);
        return c;
    }
}
