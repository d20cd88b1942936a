using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Physics;

namespace Hollowmere.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly HeadlessRunner _runner = new(frameTime: 0.02f); // one physics tick per frame

    public void Dispose() => _runner.Dispose();

    /// <summary>An interaction area (a trigger) and a walker carried by a kinematic body, 10 units apart.</summary>
    private (TriggerLog area, TriggerLog walker, SphereCollider walkerCollider) AreaAndWalker()
    {
        var area = Scenes.Box("area", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var walker = Scenes.Capsule("player", new Vector3(10f, 0f, 0f), 0.3f, 1.8f, layer: 9);
        walker.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var walkerSphere = walker.GameObject.AddComponent<SphereCollider>();
        walkerSphere.Enabled = false;
        walkerSphere.Radius = 0.01f;
        return (area.GameObject.AddComponent<TriggerLog>(), walker.GameObject.AddComponent<TriggerLog>(), walkerSphere);
    }

    [Fact]
    public void Walk_in_stand_walk_out_reports_enter_stays_exit_to_both_sides()
    {
        var (area, walker, _) = AreaAndWalker();
        _runner.Step(3);
        Assert.Empty(area.Events);

        walker.Transform.Position = new Vector3(0.5f, 0f, 0f);
        _runner.Step(5);
        walker.Transform.Position = new Vector3(10f, 0f, 0f);
        _runner.Step(3);

        string[] expected = ["enter:player", "stay:player", "stay:player", "stay:player", "stay:player", "exit:player"];
        Assert.Equal(expected, area.Events);
        Assert.Equal(expected.Select(e => e.Replace("player", "area")), walker.Events);
        Assert.Equal([9], area.Layers); // the other side's layer comes with the callback
    }

    [Fact]
    public void A_listener_added_or_removed_during_an_overlap_hears_exactly_the_ticks_it_is_there_for()
    {
        // Stays skip objects that never listen; a listener that comes later must still hear them.
        var area = Scenes.Box("area", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var walker = Scenes.Capsule("player", new Vector3(0.5f, 0f, 0f), 0.3f, 1.8f, layer: 9);
        walker.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        _runner.Step(3);

        var late = area.GameObject.AddComponent<TriggerLog>();
        _runner.Step(2);
        Assert.Equal(["stay:player", "stay:player"], late.Events);

        Component.Destroy(late);
        var other = area.GameObject.AddComponent<TriggerLog>();
        _runner.Step(1); // the destroyed one hears this tick still: destruction comes at the frame's end
        walker.Transform.Position = new Vector3(10f, 0f, 0f);
        _runner.Step(1);
        Assert.Equal(["stay:player", "stay:player", "stay:player"], late.Events);
        Assert.Equal(["stay:player", "exit:player"], other.Events);
    }

    [Fact]
    public void Stay_is_reported_every_tick_even_when_a_frame_runs_several()
    {
        var (area, walker, _) = AreaAndWalker();
        walker.Transform.Position = Vector3.Zero;
        _runner.World.Step(0.1f); // five physics ticks in one frame
        Assert.Equal(1, area.Count("enter"));
        Assert.Equal(4, area.Count("stay"));
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    [InlineData("disable body")]
    public void Leaving_the_world_inside_a_trigger_delivers_the_exit(string how)
    {
        var (area, walker, _) = AreaAndWalker();
        walker.Transform.Position = Vector3.Zero;
        _runner.Step(2);
        var collider = walker.GetComponent<CapsuleCollider>()!;
        switch (how)
        {
            case "disable collider": collider.Enabled = false; break;
            case "deactivate object": walker.GameObject.SetActive(false); break;
            case "destroy object": GameObject.Destroy(walker.GameObject); break;
            case "disable body": walker.GetComponent<Rigidbody>()!.Enabled = false; break;
        }
        _runner.Step(3);
        if (how == "disable body")
        {
            // Without its body the walker is a still collider: the overlap simply lasts.
            Assert.Equal(0, area.Count("exit"));
            Assert.Equal(4, area.Count("stay"));
            return;
        }
        // Destruction happens at the end of the frame, after that frame's tick has seen one more stay.
        string[] expected = how == "destroy object"
            ? ["enter:player", "stay:player", "stay:player", "exit:player"]
            : ["enter:player", "stay:player", "exit:player"];
        Assert.Equal(expected, area.Events);
        Assert.Equal(0, _runner.World.Physics.TriggerPairCount);
    }

    [Fact]
    public void Two_static_colliders_never_report_even_when_they_overlap()
    {
        var area = Scenes.Box("area", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true).GameObject.AddComponent<TriggerLog>();
        var rock = Scenes.Sphere("rock", Vector3.Zero, 1f).GameObject.AddComponent<TriggerLog>();
        _runner.Step(10);
        Assert.Empty(area.Events);
        Assert.Empty(rock.Events);
    }

    [Fact]
    public void A_growing_trigger_finds_a_still_collider_and_keeps_reporting_it()
    {
        // The corruption disc: a trigger scaled up around the origin while the player stands still.
        var disc = Scenes.Sphere("disc", Vector3.Zero, 0.5f, trigger: true);
        var log = disc.GameObject.AddComponent<TriggerLog>();
        Scenes.Sphere("player", new Vector3(6f, 0f, 0f), 0.3f, layer: 9);
        _runner.Step(2);
        disc.Transform.LocalScale = new Vector3(8f);   // radius 4: not yet
        _runner.Step(1);
        Assert.Empty(log.Events);
        disc.Transform.LocalScale = new Vector3(12f);  // radius 6
        _runner.Step(3);
        Assert.Equal(["enter:player", "stay:player", "stay:player"], log.Events);
    }

    [Fact]
    public void A_moved_trigger_leaving_a_collider_reports_exit()
    {
        var area = Scenes.Sphere("area", Vector3.Zero, 1f, trigger: true);
        var log = area.GameObject.AddComponent<TriggerLog>();
        var mover = Scenes.Sphere("animal", new Vector3(0.5f, 0f, 0f), 0.3f);
        mover.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        _runner.Step(2);
        area.Transform.Position = new Vector3(50f, 0f, 0f); // teleported away
        _runner.Step(1);
        Assert.Equal(["enter:animal", "stay:animal", "exit:animal"], log.Events);
    }

    [Fact]
    public void Callbacks_may_disable_colliders_without_breaking_the_pass()
    {
        var areaA = Scenes.Sphere("a", Vector3.Zero, 1f, trigger: true);
        var areaB = Scenes.Sphere("b", new Vector3(0.5f, 0f, 0f), 1f, trigger: true);
        var logB = areaB.GameObject.AddComponent<TriggerLog>();
        areaA.GameObject.AddComponent<DisableOnEnter>().Target = areaB;
        var walker = Scenes.Sphere("walker", new Vector3(0.2f, 0f, 0f), 0.3f);
        walker.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        _runner.Step(3);
        // b was switched off by a's enter callback in the same pass: whether or not its own enter
        // was told first, every enter it heard is matched by an exit, and no stay follows.
        Assert.Equal(logB.Count("enter"), logB.Count("exit"));
        Assert.Equal(0, logB.Count("stay"));
        Assert.False(areaB.Enabled);
    }

    private sealed class DisableOnEnter : Component
    {
        public Collider? Target;
        protected override void OnTriggerEnter(Collider other) => Target!.Enabled = false;
    }
}
