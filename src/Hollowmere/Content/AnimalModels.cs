/*
 * Builds sheep and chickens in code and hands them out as templates by loot type. Each build
 * method runs the same path: Root makes an inactive object with its agent, trigger and shadow,
 * Figure adds the animated body, Part hangs the meshes, and Finish adds the Animal component and
 * activates the whole. Meshes, material and animator controller are made on first use and kept in
 * static fields, so all animals share them and a change to one shows on each animal using it. The
 * controller's poses are turned into movement by AnimalFigure.
 */
using System.Numerics;
using Hollowmere.Audio;
using Hollowmere.Core;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Navigation;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Resources;

namespace Hollowmere.Content;

/// <summary>
/// Sheep and chickens, built from simple shapes: a woolly sheep of white puffs on four dark legs,
/// a round chicken with a red comb on two. Each stands on a navigation agent, sits on the
/// carriable layer behind a trigger collider, and moves its parts through its animator.
/// </summary>
public static class AnimalModels
{
    /// <summary>Physics layer of carriable things.</summary>
    public const int PICKABLE_LAYER_INDEX = 10;

    /// <summary>
    /// These name the controller's states. The triggers that lead to them are separate constants on
    /// Animal, and the two meet only in BuildController.
    /// </summary>
    public const string IDLE = "Idle";
    public const string RUN = "Run";
    public const string CARRIED = "Carried";
    public const string FALL = "Fall";
    public const string LAND = "Land";

    private static readonly Color Wool = Color.Hex("#F4F1EA");
    private static readonly Color WoolShade = Color.Hex("#DCD6CA");
    private static readonly Color SheepFace = Color.Hex("#3F3A3A");
    private static readonly Color Hoof = Color.Hex("#2E2929");
    private static readonly Color Feather = Color.Hex("#FBF7EE");
    private static readonly Color Comb = Color.Hex("#D9534F");
    private static readonly Color Beak = Color.Hex("#F2B33D");
    private static readonly Color Eye = Color.Hex("#1E1A1A");

    /// <summary>
    /// Filled by ??= at first use and kept from then on. The material is given no colour of its own
    /// here; the colours are set on the mesh builders, which lets one material serve both species.
    /// </summary>
    private static Material? _material;
    private static AnimatorController? _controller;
    private static Mesh? _sheepBody, _sheepHead, _sheepLeg, _chickenBody, _chickenHead, _chickenLeg;

    /// <summary>
    /// Each template holds its build method as a delegate. Static fields initialise from top to
    /// bottom, so the colours declared above are already set at this point.
    /// </summary>
    public static readonly AnimalTemplate Sheep = new(LootElement.Type.Sheep, new Template<Animal>("Sheep", BuildSheep));
    public static readonly AnimalTemplate Chicken = new(LootElement.Type.Chicken, new Template<Animal>("Chicken", BuildChicken));

    /// <summary>
    /// Returns the same template object for each call with the same type, and null for a type that
    /// has no model here, so callers must handle null.
    /// </summary>
    public static AnimalTemplate? For(LootElement.Type type) => type switch
    {
        LootElement.Type.Sheep => Sheep,
        LootElement.Type.Chicken => Chicken,
        _ => null,
    };

    private static Animal BuildSheep()
    {
        var root = Root("Sheep", 1.5f, 0.5f, 0.45f);
        var figure = Figure(root, 0.38f);
        Part(figure.body!, "Wool", _sheepBody ??= SheepBody(), Vector3.Zero);
        figure.head = Part(figure.body!, "Head", _sheepHead ??= SheepHead(), new Vector3(0f, 0.18f, 0.42f)).Transform;
        // One mesh serves all four legs. Its length, 0.3, equals the height of the hips below, so
        // the feet reach y = 0; change both together.
        var leg = _sheepLeg ??= Leg(Hoof, 0.3f, 0.06f);
        // The order matters: AnimalFigure swings indices 0 and 3 one way and the rest the other,
        // which pairs front left with back right. The legs hang from the root rather than the
        // body, so bobbing and leaning leave the hips in place.
        figure.legs =
        [
            Part(root.Transform, "LegFL", leg, new Vector3(-0.17f, 0.3f, 0.24f)).Transform,
            Part(root.Transform, "LegFR", leg, new Vector3(0.17f, 0.3f, 0.24f)).Transform,
            Part(root.Transform, "LegBL", leg, new Vector3(-0.17f, 0.3f, -0.22f)).Transform,
            Part(root.Transform, "LegBR", leg, new Vector3(0.17f, 0.3f, -0.22f)).Transform,
        ];
        // Six strings go in by position, three texts and then three sound names, each in the order
        // idle, scared, picked. A swapped pair would still compile.
        var animal = Finish(root, LootElement.Type.Sheep, "*BAAAH*,*MEEEH*", "*BAA?!*,*MEEH!*", "*BAAAH!*", "sheepIdle", "sheepScared", "sheepPicked");
        animal.minMaxIdle = new Vector2(1.5f, 4f);
        return animal;
    }

    private static Animal BuildChicken()
    {
        var root = Root("Chicken", 1.8f, 0.3f, 0.3f);
        var figure = Figure(root, 0.26f);
        Part(figure.body!, "Feathers", _chickenBody ??= ChickenBody(), Vector3.Zero);
        figure.head = Part(figure.body!, "Head", _chickenHead ??= ChickenHead(), new Vector3(0f, 0.2f, 0.16f)).Transform;
        var leg = _chickenLeg ??= Leg(Beak, 0.2f, 0.025f);
        // With two legs, index 0 takes the positive swing and index 1 the negative, so they
        // alternate. Hip height and leg length match here too, at 0.2.
        figure.legs =
        [
            Part(root.Transform, "LegL", leg, new Vector3(-0.08f, 0.2f, 0f)).Transform,
            Part(root.Transform, "LegR", leg, new Vector3(0.08f, 0.2f, 0f)).Transform,
        ];
        var animal = Finish(root, LootElement.Type.Chicken, "*BAWK*,*CLUCK*", "*BAWK?!*,*SQUAWK!*", "*BA-GAWK!*", "chickenIdle", "chickenScared", "chickenPicked");
        animal.minMaxIdle = new Vector2(1f, 3f);
        return animal;
    }

    /// <summary>
    /// Only the root gets the pickable layer and a collider; the visual parts added later have
    /// neither.
    /// </summary>
    private static GameObject Root(string name, float speed, float shadow, float trigger)
    {
        var root = new GameObject(name) { Layer = PICKABLE_LAYER_INDEX };
        // Stays inactive until Finish, so the animal does not go live while its parts and fields
        // are still being set. A new build method must end with Finish, or its animal stays
        // switched off.
        root.SetActive(false);
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.Acceleration = 6f;
        agent.AngularSpeed = 300f;
        agent.StoppingDistance = 0.15f;
        // A trigger: the player's reach finds it, yet nobody bumps into it.
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = trigger;
        // Raising the centre by the radius rests the sphere on the ground: the sheep's 0.45
        // reaches from y = 0 to 0.9.
        collider.Center = new Vector3(0f, trigger, 0f);
        collider.IsTrigger = true;
        root.AddComponent<BlobShadow>().Radius = shadow;
        return root;
    }

    private static AnimalFigure Figure(GameObject root, float bodyHeight)
    {
        var visual = new GameObject("Visual");
        visual.Transform.SetParent(root.Transform, false);
        var animator = visual.AddComponent<Animator>();
        animator.Controller = _controller ??= BuildController();
        var body = new GameObject("Body");
        body.Transform.SetParent(visual.Transform, false);
        // AnimalFigure records this position as the rest pose in its first working LateUpdate and
        // adds the bob to it, so the height must be set before then.
        body.Transform.LocalPosition = new Vector3(0f, bodyHeight, 0f);
        var figure = visual.AddComponent<AnimalFigure>();
        figure.animator = animator;
        figure.body = body.Transform;
        return figure;
    }

    private static Animal Finish(GameObject root, LootElement.Type type, string idle, string scared, string picked, string idleSound, string scaredSound, string pickedSound)
    {
        var animal = root.AddComponent<Animal>();
        animal.type = type;
        animal.idleSay = idle;
        animal.scaredSay = scared;
        animal.pickedSay = picked;
        // Without a sound bank the three voices are left null and the animal is still built.
        var bank = GameAudio.Bank;
        animal.idleVoiceSound = bank?.Get(idleSound);
        animal.scaredVoiceSound = bank?.Get(scaredSound);
        animal.pickedVoiceSound = bank?.Get(pickedSound);
        // Comes after the fields above, so activation already finds the type, texts and sounds in
        // place.
        root.SetActive(true);
        return animal;
    }

    private static GameObject Part(Transform parent, string name, Mesh mesh, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = _material ??= new Material("Animals");
        return go;
    }

    // ---- meshes -----------------------------------------------------------------------------

    private static Mesh SheepBody()
    {
        // Positions are relative to the body's origin, with +z towards the head. The largest puff
        // has radius 0.3 and the body sits at 0.38, which leaves 0.08 under the belly at rest; the
        // hips end up inside the wool, hiding the leg tops.
        var b = new MeshBuilder { Color = Wool };
        // A cloud of puffs reads as wool from the play camera's height.
        b.Sphere(new Vector3(0f, 0f, 0f), 0.3f, 10, 6);
        b.Sphere(new Vector3(0f, 0.06f, 0.2f), 0.24f, 8, 5);
        b.Sphere(new Vector3(0f, 0.04f, -0.2f), 0.25f, 8, 5);
        b.Color = WoolShade;
        b.Sphere(new Vector3(-0.18f, 0.08f, 0.02f), 0.2f, 8, 5);
        b.Sphere(new Vector3(0.18f, 0.08f, 0.02f), 0.2f, 8, 5);
        b.Color = Wool;
        b.Sphere(new Vector3(0f, 0.2f, 0f), 0.2f, 8, 5);
        b.Sphere(new Vector3(0f, 0.08f, -0.38f), 0.08f, 6, 4);
        return b.Build("Sheep wool");
    }

    private static Mesh SheepHead()
    {
        var b = new MeshBuilder { Color = SheepFace };
        // Turns the skull by 0.5 radians about x, which dips its +z end, the muzzle. The uneven
        // scale narrows it and draws it out: a radius of 0.15 becomes about 0.12 across and 0.17
        // along.
        b.Place(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f), new Vector3(0.8f, 0.9f, 1.15f));
        b.Sphere(Vector3.Zero, 0.15f, 8, 5);
        // Without this the wool cap, ears and eyes would be tilted and stretched like the skull.
        b.ResetPlacement();
        b.Color = Wool;
        b.Sphere(new Vector3(0f, 0.1f, -0.04f), 0.11f, 8, 4);
        b.Color = SheepFace;
        b.Box(new Vector3(-0.16f, 0.02f, -0.02f), new Vector3(0.12f, 0.05f, 0.07f));
        b.Box(new Vector3(0.16f, 0.02f, -0.02f), new Vector3(0.12f, 0.05f, 0.07f));
        b.Color = Color.White;
        b.Sphere(new Vector3(-0.07f, 0.04f, 0.1f), 0.035f, 6, 3);
        b.Sphere(new Vector3(0.07f, 0.04f, 0.1f), 0.035f, 6, 3);
        return b.Build("Sheep head");
    }

    private static Mesh ChickenBody()
    {
        var b = new MeshBuilder { Color = Feather };
        b.Place(Vector3.Zero, 0f, 1f);
        b.Sphere(Vector3.Zero, 0.2f, 10, 6);
        b.ResetPlacement();
        // The tail, at the -z end; the two darker spheres further down are the wings, one at each
        // side.
        b.Sphere(new Vector3(0f, 0.1f, -0.16f), 0.12f, 8, 4);
        b.Color = Color.Hex("#ECE4D3");
        b.Sphere(new Vector3(-0.17f, 0.02f, -0.02f), 0.1f, 6, 4);
        b.Sphere(new Vector3(0.17f, 0.02f, -0.02f), 0.1f, 6, 4);
        return b.Build("Chicken body");
    }

    private static Mesh ChickenHead()
    {
        var b = new MeshBuilder { Color = Feather };
        b.Sphere(Vector3.Zero, 0.11f, 8, 5);
        b.Color = Comb;
        // A box is placed by the middle of its base, so the comb runs from y = 0.08 to 0.16. The
        // head's radius is 0.11, so the comb's foot is sunk into it and no gap shows.
        b.Box(new Vector3(0f, 0.08f, 0f), new Vector3(0.04f, 0.08f, 0.12f));
        b.Sphere(new Vector3(0f, -0.08f, 0.08f), 0.035f, 6, 3);
        b.Color = Beak;
        // A quarter turn about x carries up (+y) to forward (+z), so the cone points ahead as a
        // beak. The offset of 0.1 starts it just inside the head's 0.11 radius.
        b.Place(new Vector3(0f, 0f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), Vector3.One);
        b.Cone(Vector3.Zero, 0.04f, 0.08f, 5);
        b.ResetPlacement();
        b.Color = Eye;
        b.Sphere(new Vector3(-0.07f, 0.03f, 0.06f), 0.022f, 5, 3);
        b.Sphere(new Vector3(0.07f, 0.03f, 0.06f), 0.022f, 5, 3);
        return b.Build("Chicken head");
    }

    /// <summary>A leg hanging from its hip (the part's origin), so a rotation about x swings it.</summary>
    private static Mesh Leg(Color color, float length, float radius)
    {
        var b = new MeshBuilder { Color = color };
        // The cylinder starts at -length and rises by length, so its top lies at the origin, the
        // point the part rotates about.
        b.Cylinder(new Vector3(0f, -length, 0f), radius, length, 6);
        return b.Build($"Animal leg {length}");
    }

    // ---- motion -----------------------------------------------------------------------------

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Animal");
        // Each trigger used by a transition below is declared here first; a new one needs both
        // entries.
        foreach (var t in new[] { Animal.RUN, Animal.IDLE, Animal.PICK_UP, Animal.DROP, Animal.LAND, Animal.THROW }) c.AddTrigger(t);
        var idle = c.AddState(IDLE, 1.6f, true, new BodyPose(Bob: 0.015f, BobRate: 0.6f, Strike: 35f));
        // The rates fit the clip: in 0.4 s, 2.5 swings a second make exactly one full stride.
        // AnimalFigure takes the absolute value of the bob's sine, so a BobRate of 5 gives ten
        // rises a second, four in each clip.
        var run = c.AddState(RUN, 0.4f, true, new BodyPose(Bob: 0.06f, BobRate: 5f, Lean: 6f, Swing: 35f, SwingRate: 2.5f, Strike: 8f));
        var carried = c.AddState(CARRIED, 0.5f, true, new BodyPose(Bob: 0.03f, BobRate: 4f, Swing: 55f, SwingRate: 4f, Strike: 25f));
        // Bob and Strike are left out, so the body and head hold still while the legs thrash. The
        // negative lean tips the body the opposite way to the run's.
        var fall = c.AddState(FALL, 0.3f, true, new BodyPose(Lean: -15f, Swing: 60f, SwingRate: 6f));
        var land = c.AddState(LAND, 0.3f, false, new BodyPose(Bob: 0.05f, BobRate: 2f, Lean: 10f, Strike: 20f));
        c.DefaultState = idle;
        c.AddAnyStateTransition(run).When(Animal.RUN).WithDuration(0.1f);
        c.AddAnyStateTransition(idle).When(Animal.IDLE).WithDuration(0.15f);
        c.AddAnyStateTransition(carried).When(Animal.PICK_UP).WithDuration(0.05f);
        c.AddAnyStateTransition(fall).When(Animal.DROP).WithDuration(0.05f);
        c.AddAnyStateTransition(land).When(Animal.LAND).WithDuration(0.05f);
        // A thrown animal uses the same state as a carried one; there is no separate throwing
        // pose.
        c.AddAnyStateTransition(carried).When(Animal.THROW).WithDuration(0.05f);
        // Landing is the only state that ends by itself, going idle when its 0.3 s clip has
        // played. The others wait for a trigger.
        c.AddTransition(land, idle).AtExitTime(1f).WithDuration(0.1f);
        return c;
    }
}
