/*
 * Checks what the physics world answers when asked about colliders: sphere overlaps, closest
 * points, downward rays and the list of registered colliders. Found wraps the overlap query and
 * turns its hits into sorted names, so that tests compare plain text and do not depend on hit
 * order. Most scenes are queried straight after they are built or changed, without stepping the
 * runner, so the queries have to see current transforms and flags. The buffer is shared by the
 * queries of one test, and only the count returned by a query tells which entries are valid.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;

namespace Hollowmere.Engine.Tests.Physics;

public sealed class OverlapQueryTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();
    /// <summary>
    /// Ten slots also cap what Found can report; a scene with more hits needs a larger array.
    /// </summary>
    private readonly Collider[] _buffer = new Collider[10];

    public void Dispose() => _runner.Dispose();

    private PhysicsWorld Physics => _runner.World.Physics;

    private string[] Found(Vector3 centre, float radius, int mask = PhysicsWorld.ALL_LAYERS, bool triggers = true)
    {
        int n = Physics.OverlapSphereNonAlloc(centre, radius, _buffer, mask, triggers);
        // Only the first n entries belong to this query; later slots may still hold hits from an
        // earlier one.
        return _buffer.Take(n).Select(c => c.Name).Order(StringComparer.Ordinal).ToArray();
    }

    [Theory]
    // a sphere of radius 0.5 at x = 3 is reached when the query's edge passes x = 2.5
    [InlineData(2.49f, "")]
    [InlineData(2.51f, "node")]
    [InlineData(0.1f, "")]
    public void Radius_decides_reach(float radius, string expected)
    {
        Scenes.Sphere("node", new Vector3(3f, 0f, 0f), 0.5f, layer: 6);
        Assert.Equal(expected, string.Join(",", Found(Vector3.Zero, radius)));
    }

    [Theory]
    [InlineData(PhysicsWorld.ALL_LAYERS, true, "follower,node,pickable,trigger")]
    [InlineData(64, true, "node")]                       // layer 6
    [InlineData(1024 | 4096, true, "follower,pickable")] // layers 10 and 12
    [InlineData(1 << 9, true, "trigger")]
    [InlineData(1 << 9, false, "")]                      // the trigger flag leaves triggers out
    [InlineData(0, true, "")]
    public void Mask_and_trigger_flag_filter(int mask, bool includeTriggers, string expected)
    {
        // The four shapes are centred one unit from the origin, well inside the query radius of 2,
        // so only the mask and the trigger flag decide the result.
        Scenes.Sphere("node", new Vector3(1f, 0f, 0f), 0.5f, layer: 6);
        Scenes.Box("pickable", new Vector3(-1f, 0f, 0f), Vector3.One, layer: 10);
        Scenes.Capsule("follower", new Vector3(0f, 0f, 1f), 0.3f, 1.8f, layer: 12);
        Scenes.Sphere("trigger", new Vector3(0f, 0f, -1f), 0.5f, layer: 9, trigger: true);
        Assert.Equal(expected, string.Join(",", Found(Vector3.Zero, 2f, mask, includeTriggers)));
    }

    [Fact]
    public void Shapes_follow_rotation_scale_and_later_moves()
    {
        // A long thin box along x, turned 90° about y, then lies along z.
        var box = Scenes.Box("plank", Vector3.Zero, new Vector3(10f, 1f, 1f));
        // The plank reaches x = 5, so a small probe at x = 4 lies inside it. After the quarter
        // turn it covers only -0.5 to 0.5 along x, and the same probe misses.
        Assert.Equal("plank", string.Join(",", Found(new Vector3(4f, 0f, 0f), 0.2f)));
        box.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        Assert.Empty(Found(new Vector3(4f, 0f, 0f), 0.2f));
        Assert.Equal("plank", string.Join(",", Found(new Vector3(0f, 0f, 4f), 0.2f)));

        // Scale grows a sphere by its largest axis; moving the parent moves the child's shape.
        var parent = new GameObject("parent");
        var ball = Scenes.Sphere("ball", new Vector3(20f, 0f, 0f), 0.5f);
        // The parent still sits at the origin, so the ball stays at x = 20 whichever way SetParent
        // treats the child's position.
        ball.Transform.SetParent(parent.Transform);
        ball.Transform.LocalScale = new Vector3(1f, 4f, 1f);
        // Radius 0.5 times the largest scale 4 gives 2, so the surface is at x = 22. Unscaled it
        // would end at 20.5 and the probe would miss.
        Assert.Equal("ball", string.Join(",", Found(new Vector3(21.9f, 0f, 0f), 0.05f)));
        parent.Transform.Position = new Vector3(0f, 0f, 30f);
        Assert.Empty(Found(new Vector3(21.9f, 0f, 0f), 0.05f));
        Assert.Equal("ball", string.Join(",", Found(new Vector3(20f, 0f, 30f), 0.05f)));
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_not_found()
    {
        var node = Scenes.Sphere("node", Vector3.Zero, 0.5f);
        node.Enabled = false;
        // The collider switch and the object's active state are tested one after the other, with a
        // successful query between them to show that enabling brings the collider back.
        Assert.Empty(Found(Vector3.Zero, 1f));
        node.Enabled = true;
        Assert.Single(Found(Vector3.Zero, 1f));
        node.GameObject.SetActive(false);
        Assert.Empty(Found(Vector3.Zero, 1f));
    }

    [Fact]
    public void Results_stop_at_the_buffer_length_and_the_query_spans_grid_cells()
    {
        for (int i = 0; i < 30; i++) Scenes.Sphere("n" + i, new Vector3(i * 0.5f - 7f, 0f, 0f), 0.2f);
        // All 30 centres lie between x = -7 and 7.5, inside the radius. The return value is the
        // number written, not the number of matches, so a full buffer may mean that hits were left
        // out.
        Assert.Equal(10, Physics.OverlapSphereNonAlloc(Vector3.Zero, 20f, _buffer));
        var big = new Collider[64];
        Assert.Equal(30, Physics.OverlapSphereNonAlloc(Vector3.Zero, 20f, big));
    }

    /// <summary>
    /// The columns are the shape number, the point asked about and the expected answer. The box has
    /// half size 1. The capsule's height of 3 includes its caps, so with radius 0.5 its top is at
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData(0, 5f, 0f, 0f, 0.5f, 0f, 0f)]     // sphere: onto the surface towards the point
    [InlineData(0, 0.2f, 0f, 0f, 0.2f, 0f, 0f)]   // inside: the point itself
    [InlineData(1, 3f, 3f, 0f, 1f, 1f, 0f)]       // box edge region: the edge
    [InlineData(1, 0f, 0f, 5f, 0f, 0f, 1f)]       // box face
    [InlineData(2, 3f, 0.5f, 0f, 0.5f, 0.5f, 0f)] // capsule side
    [InlineData(2, 0f, 5f, 0f, 0f, 1.5f, 0f)]     // capsule top cap
    public void ClosestPoint_on_each_shape(int shape, float px, float py, float pz, float ex, float ey, float ez)
    {
        Collider c = shape switch
        {
            0 => Scenes.Sphere("s", Vector3.Zero, 0.5f),
            1 => Scenes.Box("b", Vector3.Zero, new Vector3(2f, 2f, 2f)),
            _ => Scenes.Capsule("c", Vector3.Zero, 0.5f, 3f),
        };
        var p = c.ClosestPoint(new Vector3(px, py, pz));
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ey, p.Y, 3);
        Assert.Equal(ez, p.Z, 3);
    }

    [Fact]
    public void Raycast_down_hits_the_highest_solid_thing_then_the_ground()
    {
        Physics.Ground = HeightFieldGround.Flat(100f, height: 1f);
        var deck = Scenes.Box("deck", new Vector3(0f, 3f, 0f), new Vector3(4f, 0.5f, 4f));
        // Hangs above the deck in the ray's path, so the deck is hit first only if the ray passes
        // through triggers.
        Scenes.Sphere("trigger", new Vector3(0f, 5f, 0f), 0.5f, trigger: true);

        Assert.True(Physics.RaycastDown(new Vector3(0f, 10f, 0f), 100f, out var hit));
        Assert.Same(deck, hit.Collider);
        Assert.Equal(3.25f, hit.Point.Y, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);

        // At x = 5 the ray misses the deck, which ends at x = 2. A hit without a collider stands
        // for the ground.
        Assert.True(Physics.RaycastDown(new Vector3(5f, 10f, 0f), 100f, out hit));
        Assert.Null(hit.Collider);
        Assert.Equal(1f, hit.Point.Y, 3);

        // Five units down from y = 10 end at y = 5, short of the ground at 1.
        Assert.False(Physics.RaycastDown(new Vector3(5f, 10f, 0f), 5f, out _));
        // The mask admits only layer 5 and the ground is switched off, so nothing is left to hit.
        Assert.False(Physics.RaycastDown(new Vector3(0f, 10f, 0f), 100f, out _, layerMask: 1 << 5, hitGround: false));
    }

    [Fact]
    public void Bad_arguments_say_what_is_wrong()
    {
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => Physics.OverlapSphereNonAlloc(Vector3.Zero, -1f, _buffer));
        Assert.Contains("radius", ex.Message);
        var s = Scenes.Sphere("rock", Vector3.Zero, 1f);
        // NaN makes ordinary comparisons false, so a check written only as "less than zero" would
        // let it through. The message has to name the object so that the faulty one can be found.
        ex = Assert.Throws<ArgumentOutOfRangeException>(() => s.Radius = float.NaN);
        Assert.Contains("'rock'", ex.Message);
    }

    [Fact]
    public void EveryRegisteredColliderCanBeListedAndAnIndexPastTheEndIsRefused()
    {
        Scenes.Sphere("a", new Vector3(3f, 0f, 0f), 0.5f, layer: 6);
        Scenes.Sphere("b", new Vector3(-3f, 0f, 0f), 0.5f, layer: 6);
        _runner.Step();

        // The names are sorted because the index order of the colliders is not part of what is
        // tested.
        var names = Enumerable.Range(0, Physics.ColliderCount).Select(i => Physics.ColliderAt(i).Name).Order(StringComparer.Ordinal);
        Assert.Equal(["a", "b"], names);
        // Valid indices run from 0 to the count less one, so the count itself is the first one
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.ColliderAt(Physics.ColliderCount));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.ColliderAt(-1));
    }
}
