/*
 * Builds the player's visible body in code. Build takes most bones from the procedural skeleton,
 * hangs coloured meshes on them and fills CharacterBody's bone map, through which carried things
 * and tools find their attachment points. CharacterBody later drives the Animator through the
 * parameters that BuildController declares, and the states' poses move the figure. The controller,
 * material and meshes are created on first use and kept in static fields, so later figures share
 * them and a change to one shows on all.
 */
using System.Numerics;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;
using Hollowmere.UI.Animation;

namespace Hollowmere.Player;

/// <summary>
/// The avatar's figure: a chunky low-poly islander about 1.2 units tall with a big head and a
/// leaf-green hood, built on the engine's procedural body so carried animals and tools follow the
/// motion. Its animation controller bobs and leans with the walk, swings the tool in an arc on a
/// hit, lifts both arms over the head while carrying, and raises them in a ritual; standing
/// still for a while, it nods, looks about or tilts its head.
/// </summary>
public static class CharacterFigure
{
    /// <summary>
    /// Also scales the neck offset and leg length. The torso, head, arm, hand and boot meshes have
    /// fixed sizes, so a new value moves the joints without resizing those shapes.
    /// </summary>
    public const float HEIGHT = 1.1f;

    private static readonly Color Skin = Color.Hex("#F3D9B8");
    private static readonly Color Nose = Color.Hex("#E8B894");
    private static readonly Color Tunic = Color.Hex("#3A7BD5");
    private static readonly Color Belt = Color.Hex("#8B5A3C");
    private static readonly Color Hood = Color.Hex("#4E9F4A");
    private static readonly Color Trousers = Color.Hex("#5B4A3A");
    private static readonly Color Boots = Color.Hex("#3B2B25");
    private static readonly Color Eye = Color.Hex("#2B2B35");

    private static AnimatorController? _controller;
    private static Material? _material;
    private static Mesh? _torso, _head, _arm, _hand, _leg, _foot;

    /// <summary>The shared state machine behind the body's parameters.</summary>
    public static AnimatorController Controller => _controller ??= BuildController();

    /// <summary>Adds the figure under <paramref name="avatar"/> and returns its body part.</summary>
    public static CharacterBody Build(Transform avatar)
    {
        var go = new GameObject("Body");
        // Character collects its parts from its children in Awake, so the body must hang under the
        // avatar by then, or it gets no Init call and is never animated.
        go.Transform.SetParent(avatar, worldPositionStays: false);
        var skeleton = go.AddComponent<ProceduralBody>();
        skeleton.Height = HEIGHT;
        var animator = go.AddComponent<Animator>();
        animator.Controller = Controller;
        var body = go.AddComponent<CharacterBody>();
        IdleGestures.AddTo(skeleton, animator);

        var root = skeleton.GetBone(ProceduralBody.ROOT)!;
        var spine = skeleton.GetBone(ProceduralBody.SPINE)!;
        var head = skeleton.GetBone(ProceduralBody.HEAD)!;
        var armLeft = skeleton.GetBone(ProceduralBody.ARM_LEFT)!;
        var armRight = skeleton.GetBone(ProceduralBody.ARM_RIGHT)!;
        var handLeft = skeleton.GetBone(ProceduralBody.HAND_LEFT)!;
        var handRight = skeleton.GetBone(ProceduralBody.HAND_RIGHT)!;
        var legLeft = skeleton.GetBone(ProceduralBody.LEG_LEFT)!;
        var legRight = skeleton.GetBone(ProceduralBody.LEG_RIGHT)!;
        var toolHolder = skeleton.GetBone(ProceduralBody.TOOL_HOLDER)!;
        // Neck and feet are plain points added under skeleton bones, whose motion they follow: the
        // neck 0.33 × 1.1 = 0.363 above the spine, the feet 0.42 × 1.1 = 0.462 below the leg
        // bones.
        var neck = Point("Neck", spine, new Vector3(0f, 0.33f * HEIGHT, 0f));
        float legLength = 0.42f * HEIGHT;
        var footLeft = Point("FootLeft", legLeft, new Vector3(0f, -legLength, 0.03f));
        var footRight = Point("FootRight", legRight, new Vector3(0f, -legLength, 0.03f));

        Part("Torso", spine, _torso ??= TorsoMesh());
        Part("Head", head, _head ??= HeadMesh());
        // The left side creates the shared mesh and the right side reuses the field, so the left
        // call must come first; swapped, the first figure's right arm would get null. Hands, legs
        // and feet work the same way.
        Part("ArmLeft", armLeft, _arm ??= ArmMesh());
        Part("ArmRight", armRight, _arm);
        Part("HandLeft", handLeft, _hand ??= HandMesh());
        Part("HandRight", handRight, _hand);
        Part("LegLeft", legLeft, _leg ??= LegMesh(legLength));
        Part("LegRight", legRight, _leg);
        Part("FootLeft", footLeft, _foot ??= FootMesh());
        Part("FootRight", footRight, _foot);

        // Each Bone value gets an entry, though some share a joint: shoulder with arm, hand with
        // palm, thigh with leg. Something attached to one of a pair sits at the other too.
        var map = body.boneMap;
        map[CharacterBody.Bone.Root] = root.GameObject;
        map[CharacterBody.Bone.Back] = spine.GameObject;
        map[CharacterBody.Bone.Neck] = neck.GameObject;
        map[CharacterBody.Bone.Head] = head.GameObject;
        map[CharacterBody.Bone.ShoulderLeft] = armLeft.GameObject;
        map[CharacterBody.Bone.ShoulderRight] = armRight.GameObject;
        map[CharacterBody.Bone.ArmLeft] = armLeft.GameObject;
        map[CharacterBody.Bone.ArmRight] = armRight.GameObject;
        map[CharacterBody.Bone.HandLeft] = handLeft.GameObject;
        map[CharacterBody.Bone.HandRight] = handRight.GameObject;
        map[CharacterBody.Bone.PalmLeft] = handLeft.GameObject;
        map[CharacterBody.Bone.PalmRight] = handRight.GameObject;
        map[CharacterBody.Bone.ThighLeft] = legLeft.GameObject;
        map[CharacterBody.Bone.ThighRight] = legRight.GameObject;
        map[CharacterBody.Bone.LegLeft] = legLeft.GameObject;
        map[CharacterBody.Bone.LegRight] = legRight.GameObject;
        map[CharacterBody.Bone.FootLeft] = footLeft.GameObject;
        map[CharacterBody.Bone.FootRight] = footRight.GameObject;
        // CharacterBody.EquipTool switches off all children of this holder before showing a tool,
        // so only tool models belong under it; the hand mesh hangs on the hand bone instead.
        map[CharacterBody.Bone.ToolHolder] = toolHolder.GameObject;
        return body;
    }

    private static Transform Point(string name, Transform parent, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    private static void Part(string name, Transform bone, Mesh mesh)
    {
        var go = new GameObject(name + "Mesh");
        go.Transform.SetParent(bone, false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // Colours come from the mesh builder, which lets one material serve all parts.
        renderer.SharedMaterial = _material ??= new Material("Character");
    }

    private static Mesh TorsoMesh()
    {
        var b = new MeshBuilder { Color = Tunic };
        b.Capsule(new Vector3(0f, -0.1f, 0f), 0.2f, 0.46f, 8, 2);
        b.Color = Belt;
        // The belt's radius of 0.205 puts it just outside the tunic's 0.2; at equal radii the two
        // surfaces would coincide.
        b.Cylinder(new Vector3(0f, -0.02f, 0f), 0.205f, 0.05f, 8);
        return b.Build("CharacterTorso");
    }

    private static Mesh HeadMesh()
    {
        // The head is the figure's biggest shape; the nose and eyes show which way it looks.
        var b = new MeshBuilder { Color = Skin };
        var centre = new Vector3(0f, 0.13f, 0f);
        b.Sphere(centre, 0.24f, 10, 6);
        b.Color = Nose;
        b.Box(new Vector3(0f, 0.07f, 0.22f), new Vector3(0.07f, 0.07f, 0.08f));
        b.Color = Eye;
        b.Box(new Vector3(-0.08f, 0.15f, 0.215f), new Vector3(0.04f, 0.06f, 0.02f));
        b.Box(new Vector3(0.08f, 0.15f, 0.215f), new Vector3(0.04f, 0.06f, 0.02f));
        b.Color = Hood;
        b.Cylinder(new Vector3(0f, 0.22f, -0.01f), 0.25f, 0.08f, 10, 0.22f);
        b.Cone(new Vector3(0f, 0.29f, -0.03f), 0.22f, 0.22f, 8);
        return b.Build("CharacterHead");
    }

    private static Mesh ArmMesh()
    {
        var b = new MeshBuilder { Color = Tunic };
        b.Cylinder(new Vector3(0f, -0.27f, 0f), 0.055f, 0.3f, 6, 0.07f);
        return b.Build("CharacterArm");
    }

    private static Mesh HandMesh()
    {
        var b = new MeshBuilder { Color = Skin };
        b.Sphere(Vector3.Zero, 0.07f, 6, 4);
        return b.Build("CharacterHand");
    }

    /// <summary>
    /// The length counts only on the first call, since Build caches the mesh; that works because it
    /// derives from the constant HEIGHT. The cylinder starts at -length, where Build puts the foot
    /// points, so leg and boot meet.
    /// </summary>
    private static Mesh LegMesh(float length)
    {
        var b = new MeshBuilder { Color = Trousers };
        b.Cylinder(new Vector3(0f, -length, 0f), 0.07f, length, 6, 0.08f);
        return b.Build("CharacterLeg");
    }

    private static Mesh FootMesh()
    {
        var b = new MeshBuilder { Color = Boots };
        b.Box(Vector3.Zero, new Vector3(0.12f, 0.07f, 0.2f));
        return b.Build("CharacterFoot");
    }

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Character");
        c.AddBool(CharacterBody.MOVE);
        c.AddFloat(CharacterBody.WALK_RUN);
        c.AddTrigger(CharacterBody.HIT_AXE);
        c.AddTrigger(CharacterBody.HIT_PICKAXE);
        c.AddTrigger(CharacterBody.HIT_SICKLE);
        c.AddBool(CharacterBody.HOLDING_SHEEP);
        c.AddTrigger(CharacterBody.RITUAL_START);
        c.AddTrigger(CharacterBody.RITUAL_FINISH);

        var idle = c.AddState("Idle", 2f, true, new BodyPose(Bob: 0.015f, BobRate: 0.5f));
        // These numbers belong together: in a 0.66 s loop, 1.5 swings a second give 0.99, about
        // one full swing, and 3 bobs a second give about two, one per step. The second footstep at
        // 0.33 is half the loop, so a new length needs new rates and a new event time.
        var walk = c.AddState("Walk", 0.66f, true, new BodyPose(Bob: 0.09f, BobRate: 3f, Lean: 14f, Swing: 38f, SwingRate: 1.5f));
        // CharacterBody writes the stick's length here: a push of (0.3, 0.4) gives 0.5 and a
        // weaker walk pose. HoldWalk sets no such parameter.
        walk.PoseScaleParameter = CharacterBody.WALK_RUN;
        // One step of each foot per cycle, where the legs' swing puts each foot down.
        walk.AddEvent(0f, Corruption.PlayFootstepVFX.LEFT_FOOT);
        walk.AddEvent(0.33f, Corruption.PlayFootstepVFX.RIGHT_FOOT);
        var hit = c.AddState("Hit", 0.45f, false, new BodyPose(Strike: 120f, Lean: 6f));
        var hold = c.AddState("Hold", 2f, true, new BodyPose(Bob: 0.015f, BobRate: 0.5f, ArmsUp: 0.95f));
        var holdWalk = c.AddState("HoldWalk", 0.66f, true, new BodyPose(Bob: 0.08f, BobRate: 3f, Lean: 6f, ArmsUp: 0.95f));
        var ritual = c.AddState("Ritual", 1.5f, true, new BodyPose(Bob: 0.06f, BobRate: 1f, ArmsUp: 0.75f));

        // Idle, Walk, Hold and HoldWalk cover the four combinations of the move and hold flags,
        // and each transition among them follows one flag. If both turn on together in Idle,
        // HoldWalk is reached in two hops, through Walk or Hold.
        c.AddTransition(idle, walk).When(CharacterBody.MOVE);
        c.AddTransition(walk, idle).When(CharacterBody.MOVE, false).WithDuration(0.15f);
        c.AddTransition(idle, hold).When(CharacterBody.HOLDING_SHEEP);
        c.AddTransition(walk, holdWalk).When(CharacterBody.HOLDING_SHEEP);
        c.AddTransition(hold, holdWalk).When(CharacterBody.MOVE);
        c.AddTransition(holdWalk, hold).When(CharacterBody.MOVE, false);
        c.AddTransition(hold, idle).When(CharacterBody.HOLDING_SHEEP, false);
        c.AddTransition(holdWalk, walk).When(CharacterBody.HOLDING_SHEEP, false);
        // Hit does not loop and leaves once its 0.45 s have played. It has no direct way to Walk
        // or Hold, so a moving avatar passes through Idle first.
        c.AddTransition(hit, idle).AtExitTime(1f).WithDuration(0.12f);

        foreach (var trigger in new[] { CharacterBody.HIT_AXE, CharacterBody.HIT_PICKAXE, CharacterBody.HIT_SICKLE })
        {
            var toHit = c.AddAnyStateTransition(hit).When(trigger).WithDuration(0.05f);
            // Lets a hit that arrives during a swing restart it; otherwise quick gathering would
            // skip swings.
            toHit.CanTransitionToSelf = true;
        }
        // Ritual loops and ignores the move and hold flags; apart from a hit trigger, only
        // RITUAL_FINISH ends it, so a started ritual needs CharacterBody.EndRitual.
        c.AddAnyStateTransition(ritual).When(CharacterBody.RITUAL_START).WithDuration(0.2f);
        c.AddTransition(ritual, idle).When(CharacterBody.RITUAL_FINISH).WithDuration(0.2f);
        return c;
    }
}
