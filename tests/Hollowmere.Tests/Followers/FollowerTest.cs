using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Physics;
using Hollowmere.Followers;
using Hollowmere.Persistence;
using Hollowmere.Tests.Buildings;

namespace Hollowmere.Tests.Followers;

/// <summary>The real game scene with followers placed by hand next to the Cauldron, the player out of the way.</summary>
public abstract class FollowerTest : BuildingTest
{
    protected static readonly Vector3 NearCauldron = new(0f, 0f, 9f);

    protected FollowerSpots Spots => The.Cauldron!.followerSpots!;

    protected static AnimatorController Controller()
    {
        var c = new AnimatorController("Follower");
        c.AddBool("Move");
        c.AddFloat("Walk_Run");
        foreach (var t in new[] { "Fed", "Exhausted", "Chant", "Ritual_Start", "Ritual_Finish" }) c.AddTrigger(t);
        c.DefaultState = c.AddState("Idle", 1f);
        return c;
    }

    /// <summary>Every exhaustion asks for one type; <paramref name="amount"/> of it.</summary>
    protected static void ExhaustWith(LootElement.Type type, int amount) =>
        The.Resources!.database.followerData.exhaustionData = new FollowerExhaustionData
        {
            requirements = [new() { levelReq = 0, randomRequirements = [new() { type = type, minMax = [amount, amount] }] }],
        };

    protected Follower MakeFollower(Vector3 at, int index, LevelSave.FollowerSave save, GameObject? home = null, GameObject? lookAt = null)
    {
        if (index > 0)
        {
            // The population hands followers their own level-save record; a test's values go into it.
            var record = SaveController.Level.GetFollowerSave(index);
            record.s = save.s;
            record.exhaustionReq = save.exhaustionReq;
            record.workBuildingId = save.workBuildingId;
            save = record;
        }
        var go = new GameObject("Follower " + index, Runner.World);
        go.SetActive(false);
        // On the followers' layer, where the player's converter looks for them.
        go.Layer = Hollowmere.Content.Followers.FollowerTemplate.FOLLOWER_LAYER;
        go.Transform.Position = at;
        go.AddComponent<Animator>().Controller = Controller();
        go.AddComponent<SphereCollider>().Radius = 0.4f;
        var follower = go.AddComponent<Follower>();
        go.SetActive(true);
        follower.Init(home, index, save, lookAt);
        return follower;
    }

    /// <summary>A follower in that state, after one frame so the steps its state queued at once are behind it.</summary>
    protected Follower MakeFollower(Follower.State state, int index = 0, GameObject? home = null)
    {
        var follower = MakeFollower(NearCauldron, index, new LevelSave.FollowerSave(index) { s = state }, home);
        Frame();
        return follower;
    }

    protected GameObject Marker(Vector3 at)
    {
        var go = new GameObject("Marker", Runner.World);
        go.Transform.Position = at;
        return go;
    }

    protected bool RunUntil(Func<bool> done, int maxFrames = 1500)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }
}
