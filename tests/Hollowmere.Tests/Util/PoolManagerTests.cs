/*
 * Tests PoolManager, which keeps one pool per template, hands instances out with Spawn and takes
 * them back with Return. Initialize has to come first, as the constructor does, because spawned
 * and parked instances hang under its holder. Within a pool an instance moves between
 * activeObjects and inactiveObjects, and the tests follow those lists along with its active flag,
 * its parent and the counters in Pooled. Destruction is completed by a runner step, after which
 * the component converts to false.
 */
using Hollowmere.Engine.Core;
using Hollowmere.Tests.Support;
using Hollowmere.Util;

namespace Hollowmere.Tests.Util;

public class PoolManagerTests : GameTest
{
    /// <summary>
    /// Also the key to its pool: Spawn, Return and GetPool must be given this same template to meet
    /// in the same pool.
    /// </summary>
    private readonly Template<Pooled> _template = new("Pooled", () => new GameObject("Pooled").AddComponent<Pooled>());
    private readonly GameObject _holder;

    public PoolManagerTests()
    {
        _holder = new GameObject(PoolManager.HOLDER_NAME);
        PoolManager.Initialize(_holder);
    }

    [Fact]
    public void FirstSpawnMakesAPoolOfOneAndASecondSpawnGrowsIt()
    {
        var first = PoolManager.Spawn(_template);
        var pool = PoolManager.GetPool(_template)!;
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Same(_holder.Transform, first.Transform.Parent);
        Assert.Equal([first], pool.activeObjects);
        Assert.Empty(pool.inactiveObjects);

        var second = PoolManager.Spawn(_template);
        Assert.NotSame(first, second);
        Assert.Equal(2, pool.activeObjects.Count);
        // Growing the pool must not call OnSpawn again on an instance that is already out.
        Assert.Equal(1, first.Spawns);
    }

    [Fact]
    public void AReturnedInstanceIsParkedOnceAndHandedOutAgain()
    {
        var parent = new GameObject("Elsewhere");
        var instance = PoolManager.Spawn(_template);
        // Moved away from the holder so that the parent check below proves Return brought it back.
        instance.Transform.SetParent(parent.Transform);

        PoolManager.Return(_template, instance);
        // The instance is no longer active, so this call is ignored. Parking it twice would let
        // two later spawns share one object.
        PoolManager.Return(_template, instance);
        var pool = PoolManager.GetPool(_template)!;
        Assert.Single(pool.inactiveObjects);
        Assert.False(instance.GameObject.ActiveSelf);
        Assert.Same(_holder.Transform, instance.Transform.Parent);
        Assert.Equal(1, instance.Returns);

        Assert.Same(instance, PoolManager.Spawn(_template));
        Assert.Equal(2, instance.Spawns);
    }

    [Fact]
    public void ReturnsOfStrangersOrWithoutAPoolChangeNothing()
    {
        // Made by the template directly and not by Spawn, so no pool lists it as active.
        var stranger = _template.Instantiate();
        PoolManager.Return(_template, stranger);
        // Returning something does not create a pool; Spawn does.
        Assert.Null(PoolManager.GetPool(_template));

        PoolManager.Spawn(_template);
        PoolManager.Return(_template, stranger);
        PoolManager.Return<Pooled>(null, stranger);
        Assert.Empty(PoolManager.GetPool(_template)!.inactiveObjects);
        Assert.True(stranger.GameObject.ActiveSelf);
    }

    [Fact]
    public void ADelayedReturnWaitsRealSecondsEvenWhenTimeIsStopped()
    {
        var instance = PoolManager.Spawn(_template);
        // With scaled time stopped, the delay can run out only on real seconds: still out at 0.9,
        // parked by 1.1.
        Runner.World.Time.TimeScale = 0f;
        PoolManager.ReturnObjectToPool(_template, instance, 1f);

        Runner.Run(0.9f);
        Assert.True(instance.GameObject.ActiveSelf);
        Runner.Run(0.2f);
        Assert.False(instance.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnInstanceDestroyedWithItsParentIsDroppedNotReturned()
    {
        var parent = new GameObject("Doomed");
        var active = PoolManager.Spawn(_template);
        // Hung under the doomed parent, so destroying the parent takes the instance with it while
        // the pool still lists it as active.
        active.Transform.SetParent(parent.Transform);
        GameObject.Destroy(parent);
        Runner.Step();

        // Return takes the dead instance off the active list but does not park it, because a
        // parked one could be handed out again.
        PoolManager.Return(_template, active);
        var pool = PoolManager.GetPool(_template)!;
        Assert.Empty(pool.activeObjects);
        Assert.Empty(pool.inactiveObjects);

        var next = PoolManager.Spawn(_template);
        Assert.NotSame(active, next);
        // Uses the component's conversion to bool, which is true while the object is alive.
        Assert.True(next);
    }

    [Fact]
    public void AParkedInstanceThatWasDestroyedIsNeverHandedOut()
    {
        var instance = PoolManager.Spawn(_template);
        PoolManager.Return(_template, instance);
        // Destroyed behind the pool's back, so Spawn must pass over the dead entry and make a new
        // instance.
        GameObject.Destroy(instance.GameObject);
        Runner.Step();

        var next = PoolManager.Spawn(_template);
        Assert.True(next);
        Assert.NotSame(instance, next);
    }

    [Fact]
    public void ResetParksEverythingAndCleanDestroysOnlyExpiredInstances()
    {
        var a = PoolManager.Spawn(_template);
        var b = PoolManager.Spawn(_template);
        PoolManager.ResetPools();
        var pool = PoolManager.GetPool(_template)!;
        Assert.Empty(pool.activeObjects);
        // The later spawn comes first, so the reset works through the active list from its end.
        Assert.Equal([b, a], pool.inactiveObjects.Select(e => e.instance));

        // Expiry counts from parking: after 10 seconds both instances must survive a clean, and
        // after 21 both must be gone.
        Runner.Run(10f);
        PoolManager.CleanPools();
        Runner.Step();
        Assert.Equal(2, pool.inactiveObjects.Count);

        Runner.Run(11f);
        PoolManager.CleanPools();
        Runner.Step();
        Assert.Empty(pool.inactiveObjects);
        Assert.False(a);
        Assert.False(b);
    }

    [Fact]
    public void SteadyStateSpawnAndReturnReuseOneInstance()
    {
        var first = PoolManager.Spawn(_template);
        PoolManager.Return(_template, first);
        for (int i = 0; i < 50; i++)
        {
            var again = PoolManager.Spawn(_template);
            Assert.Same(first, again);
            PoolManager.Return(_template, again);
        }
        // Had any round grown the pool, more than one instance would be parked here.
        Assert.Single(PoolManager.GetPool(_template)!.inactiveObjects);
    }

    /// <summary>
    /// Counts the pool's callbacks, so that a test can tell an ignored Return from a real one.
    /// </summary>
    public sealed class Pooled : Component, IPoolable
    {
        public int Spawns { get; private set; }
        public int Returns { get; private set; }
        public void OnSpawn() => Spawns++;
        public void OnReturn() => Returns++;
    }
}
