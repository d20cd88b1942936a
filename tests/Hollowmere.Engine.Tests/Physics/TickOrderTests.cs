/*
 * Pins down the order of work inside one physics tick, and how a collider on a child object
 * belongs to the body above it. In the first test, components and a character controller append to
 * one shared list, which is then compared phase by phase. The second lets a body fall until it
 * sleeps and then reads its resting height and the trigger log.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Physics;

namespace Hollowmere.Engine.Tests.Physics;

public sealed class TickOrderTests : IDisposable
{
    /// <summary>
    /// Static so that the nested types can write to it without a reference to the test. xUnit makes
    /// a new instance for each test, so the constructor's Clear gives each one an empty list.
    /// </summary>
    private static readonly List<string> Order = new();
    private readonly HeadlessRunner _runner = new(frameTime: 0.02f);

    public TickOrderTests() => Order.Clear();

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void Fixed_updates_then_motor_and_bodies_then_triggers_in_one_tick()
    {
        _runner.World.Physics.Ground = HeightFieldGround.Flat(100f);
        // Spans z from 0 to 2. The player starts at z = -5, outside it, so no enter can come
        // before the measured tick.
        var area = Scenes.Box("area", new Vector3(0f, 1f, 1f), new Vector3(2f, 2f, 2f), trigger: true);
        area.GameObject.AddComponent<OrderLog>();

        var player = new GameObject("player");
        player.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
        player.Transform.Position = new Vector3(0f, 0f, -5f);
        var motor = player.AddComponent<CharacterMotor>();
        motor.CharacterController = new OrderController();
        player.AddComponent<OrderLog>();

        var loot = Scenes.Sphere("loot", new Vector3(20f, 3f, 0f), 0.2f);
        loot.GameObject.AddComponent<Rigidbody>();

        _runner.Step(); // the first tick only starts things
        Order.Clear();
        motor.SetPosition(new Vector3(0f, 0f, 1f)); // lands in the area this tick
        float lootY = loot.Transform.Position.Y;
        _runner.Step();

        // Objects within a phase come in creation order; the phases never interleave.
        string Phase(string e) => e.Split(':')[0];
        // Two logging components give two "fixed" entries, the one controller gives "motor", and
        // the overlap tells both sides. "motor" has no colon, so Split hands it back whole.
        Assert.Equal(["fixed", "fixed", "motor", "trigger", "trigger"], Order.Select(Phase));
        // Sorted first, because which side hears the enter first is not part of the rule under
        // test.
        Assert.Equal(["area", "player"], Order.Where(e => e.StartsWith("trigger", StringComparison.Ordinal)).Select(e => e.Split(':')[1]).Order());
        Assert.True(loot.Transform.Position.Y < lootY, "the body fell in the same tick");
    }

    [Fact]
    public void A_collider_on_a_child_moves_with_its_body_and_reports_to_its_own_object()
    {
        var area = Scenes.Sphere("area", new Vector3(0f, 0f, 0f), 2f, trigger: true);
        var log = area.GameObject.AddComponent<TriggerLog>();
        var stack = new GameObject("stack");
        stack.Transform.Position = new Vector3(0f, 10f, 0f);
        var body = stack.AddComponent<Rigidbody>();
        var model = Scenes.Sphere("model", Vector3.Zero, 0.3f);
        // With worldPositionStays false the local position of zero is kept, so the sphere jumps to
        // the stack at y = 10 instead of staying at the origin inside the area.
        model.Transform.SetParent(stack.Transform, worldPositionStays: false);
        Assert.Same(body, model.AttachedRigidbody);

        _runner.World.Physics.Ground = HeightFieldGround.Flat(100f, height: -0.1f);
        Assert.True(_runner.RunUntil(() => body.IsSleeping, 300));
        // Ground at -0.1 plus the sphere's radius of 0.3 gives 0.2. That is still well inside the
        // area's radius of 2, hence a single enter.
        Assert.Equal(0.2f, stack.Transform.Position.Y, 2); // the child sphere rests on the ground
        Assert.Equal(1, log.Count("enter"));
    }

    private sealed class OrderLog : Component
    {
        protected override void FixedUpdate() => Order.Add("fixed:" + Name);
        protected override void OnTriggerEnter(Collider other) => Order.Add("trigger:" + Name);
    }

    private sealed class OrderController : ICharacterController
    {
        public void UpdateRotation(ref Quaternion currentRotation, float deltaTime) { }
        public void UpdateVelocity(ref Vector3 currentVelocity, float deltaTime) => Order.Add("motor");
        public bool IsColliderValidForCollisions(Collider collider) => true;
    }
}
