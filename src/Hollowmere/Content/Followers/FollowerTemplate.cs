using System.Numerics;
using Hollowmere.Buildings;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Navigation;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Followers;

namespace Hollowmere.Content.Followers;

/// <summary>
/// The villager every follower creator spawns: a small figure of four part meshes that the skin
/// changer dresses, a navigation agent, a trigger on the followers' layer (what the player's
/// converter looks for, and what the chanting spots react to), and three ground rings: grey while
/// untouched, gold while ready to convert, bright while the player works on it.
/// </summary>
public static class FollowerTemplate
{
    /// <summary>Followers' physics layer; the converter's query mask is this bit.</summary>
    public const int FOLLOWER_LAYER = 12;

    public const float AGENT_RADIUS = 0.35f;
    public const float TRIGGER_RADIUS = 0.4f;

    public static readonly Template<Follower> Template = new("Follower", Build);

    private static Material? _material;
    private static AnimatorController? _controller;

    private static Follower Build()
    {
        _material ??= new Material("Followers");
        var root = new GameObject("Follower");
        root.SetActive(false);
        root.Layer = FOLLOWER_LAYER;

        var agent = root.AddComponent<NavAgent>();
        agent.Radius = AGENT_RADIUS;
        agent.Acceleration = 12f;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = TRIGGER_RADIUS;
        trigger.Center = new Vector3(0f, TRIGGER_RADIUS, 0f);
        trigger.IsTrigger = true;
        root.AddComponent<BlobShadow>().Radius = 0.45f;

        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        model.AddComponent<Animator>().Controller = _controller ??= Controller();
        model.AddComponent<FollowerFigure>();
        var look = FollowerModels.All[0];
        var skin = root.AddComponent<SkinChanger>();
        skin.eyes = Part(model, look.Meshes[0]);
        skin.head = Part(model, look.Meshes[1]);
        skin.body = Part(model, look.Meshes[2]);
        skin.legs = Part(model, look.Meshes[3]);

        var follower = root.AddComponent<Follower>();
        follower.inactiveCircle = Ring(root, "InactiveCircle", Color.Hex("#D8D2C4").WithAlpha(0.8f), Color.Hex("#8F897E").WithAlpha(0.3f), 0.55f);
        follower.activeCircle = Ring(root, "ActiveCircle", Color.Hex("#FFE9A8"), Color.Hex("#FF9F1C"), 0.65f);
        follower.targetted = Ring(root, "Targeted", Color.Hex("#FFD6F6"), Color.Hex("#FF68DF"), 0.8f);
        follower.activeCircle.SetActive(false);
        follower.targetted.SetActive(false);
        root.SetActive(true);
        return follower;
    }

    private static MeshRenderer Part(GameObject model, Mesh mesh)
    {
        var go = new GameObject(mesh.Name);
        go.Transform.SetParent(model.Transform, worldPositionStays: false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.LowQualityMesh = FollowerModels.LowQualityCopyOf(mesh);
        renderer.SharedMaterial = _material;
        return renderer;
    }

    private static GameObject Ring(GameObject root, string name, Color centre, Color rim, float radius)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = new MeshBuilder().Disc(new Vector3(0f, 0.04f, 0f), radius, 16, centre, rim).Build("Follower " + name);
        renderer.SharedMaterial = _material;
        return go;
    }

    /// <summary>The parameters the follower and its behaviours drive; the states give the body its idle, walk and chant.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Follower");
        c.AddBool("Move");
        c.AddFloat("Walk_Run");
        foreach (var t in new[] { "Fed", "Exhausted", "Chant", "Ritual_Start", "Ritual_Finish", KrakenShrine.RITUAL_START, KrakenShrine.RITUAL_FINISH }) c.AddTrigger(t);
        var idle = c.AddState("Idle", 2f, true, new BodyPose(Bob: 0.015f, BobRate: 0.5f));
        var walk = c.AddState("Walk", 0.6f, true, new BodyPose(Bob: 0.06f, BobRate: 1f / 0.3f, Lean: 6f));
        var chant = c.AddState("Chant", 1.2f, true, new BodyPose(Bob: 0.05f, BobRate: 1f, ArmsUp: 0.6f));
        var ritual = c.AddState("Ritual", 1.5f, true, new BodyPose(Bob: 0.08f, BobRate: 1.5f, ArmsUp: 0.9f));
        // Calling the Kraken out of the sea: a deeper, slower sway, leaning in with arms high.
        var krakenRitual = c.AddState("KrakenRitual", 2f, true, new BodyPose(Bob: 0.1f, BobRate: 0.9f, Lean: 10f, ArmsUp: 1f));
        c.DefaultState = idle;
        c.AddTransition(idle, walk).When("Move").WithDuration(0.15f);
        c.AddTransition(walk, idle).When("Move", false).WithDuration(0.2f);
        c.AddAnyStateTransition(chant).When("Chant").WithDuration(0.2f);
        c.AddAnyStateTransition(ritual).When("Ritual_Start").WithDuration(0.2f);
        c.AddTransition(ritual, idle).When("Ritual_Finish").WithDuration(0.2f);
        c.AddAnyStateTransition(krakenRitual).When(KrakenShrine.RITUAL_START).WithDuration(0.3f);
        c.AddTransition(krakenRitual, idle).When(KrakenShrine.RITUAL_FINISH).WithDuration(0.3f);
        c.AddTransition(chant, walk).When("Move").WithDuration(0.15f);
        return c;
    }
}
