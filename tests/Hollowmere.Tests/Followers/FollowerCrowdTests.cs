/*
 * Checks that followers made from the game's own template keep their distance from each other and
 * from the player, both while taking places at the Cauldron and while walking behind the player.
 * Spawn creates them, the converter's AddToFollow and AddToBuilding set them moving, and frames
 * run while the tests measure distances on the ground plane through Flat.
 */
using System.Numerics;
using Hollowmere.Content.Followers;
using Hollowmere.Core;
using Hollowmere.Followers;
using Hollowmere.Persistence;

namespace Hollowmere.Tests.Followers;

/// <summary>Followers as the game makes them keep out of each other and out of the player.</summary>
public sealed class FollowerCrowdTests : FollowerTest
{
    private FollowerConverter Converter => Avatar.GetComponent<FollowerConverter>()!;

    /// <summary>
    /// Instantiates FollowerTemplate directly, so the spacing asserts can be stated in terms of its
    /// AGENT_RADIUS. The follower gets no home and starts Convertable.
    /// </summary>
    private Follower Spawn(Vector3 at)
    {
        var f = FollowerTemplate.Template.Instantiate(at, Quaternion.Identity);
        f.Init(null, 0, new LevelSave.FollowerSave(0) { s = Follower.State.Convertable }, null);
        return f;
    }

    /// <summary>
    /// Ignores height, so uneven ground cannot make two overlapping followers seem apart.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void FourFollowersSentToARingOfFourEachStopAtTheirOwnPlace()
    {
        StartGame();
        // The first Cauldron level that wants four workers shows four places.
        var c = The.Cauldron!;
        // Searched for in the data instead of fixed, so rebalanced levels do not break the test. A
        // level without requirements counts as zero followers, and First throws if no level wants
        // exactly four.
        c.Level = Enumerable.Range(1, c.data.requirements.Count).First(l => (c.data.GetRequirements(l)?.followers ?? 0) == 4);
        Spots.UpdateAvailable(4);
        var start = new Vector3(0f, 0f, -12f);
        PutPlayer(start + new Vector3(0f, 0f, -2f));
        // Placed in a slanted row 0.3 apart on X, from -0.45 to 0.45, so all four set out for the
        // ring from nearly the same spot.
        var followers = Enumerable.Range(0, 4).Select(i => Spawn(start + new Vector3(0.3f * i - 0.45f, 0f, 0.2f * i))).ToList();
        foreach (var f in followers) Converter.AddToFollow(f, true);
        Frame();

        Converter.AddToBuilding(c);

        Assert.True(RunUntil(() => Spots.GetActiveSlotCount() == 4, 60 * 30));
        for (int i = 0; i < 4; i++)
        {
            // Slot i must hold follower i: places are given in joining order and nobody ends up in
            // a neighbour's.
            Assert.Same(followers[i], Spots.GetSlot(i)!.Follower);
            Assert.InRange(Flat(followers[i].Transform.Position, Spots.GetSlot(i)!.Transform.Position), 0f, 0.6f);
            Assert.True(followers[i].IsWorking());
        }
        Assert.Empty(Converter.Following);
        Assert.False(c.RequiresFollowers());
    }

    [Fact]
    public void FollowersWalkingBehindThePlayerNeverStandInOneAnotherOrInThePlayer()
    {
        StartGame();
        var from = new Vector3(20f, 0f, -20f);
        PutPlayer(from);
        // All three start on one spot.
        var followers = Enumerable.Range(0, 3).Select(_ => Spawn(from + new Vector3(0f, 0f, -3f))).ToList();
        foreach (var f in followers) Converter.AddToFollow(f, false);

        // Both keep the smallest distance seen over the run, so a brief overlap in one frame is
        // enough to fail.
        float closestPair = float.MaxValue, closestToPlayer = float.MaxValue;
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            // The player walks a few metres each second, then stops halfway.
            if (frame < 60 * 4) PutPlayer(Avatar.Transform.Position + new Vector3(0.05f, 0f, 0f));
            Frame();
            if (frame < 30) continue; // they part in their first half second
            for (int a = 0; a < 3; a++)
            {
                closestToPlayer = MathF.Min(closestToPlayer, Flat(followers[a].Transform.Position, Avatar.Transform.Position));
                // Starting at a + 1 compares each pair once and never a follower with itself.
                for (int b = a + 1; b < 3; b++)
                    closestPair = MathF.Min(closestPair, Flat(followers[a].Transform.Position, followers[b].Transform.Position));
            }
        }

        // Two agents that just touch are two radii apart; 0.05 is tolerance. The check against the
        // player uses one radius plus 0.3 for the player's side.
        Assert.True(closestPair >= 2f * FollowerTemplate.AGENT_RADIUS - 0.05f, $"two followers came {closestPair:0.00} apart");
        Assert.True(closestToPlayer >= FollowerTemplate.AGENT_RADIUS + 0.3f - 0.05f, $"a follower came {closestToPlayer:0.00} from the player");
        // Keeps the spacing checks honest: the player moves 240 × 0.05 = 12 units, so followers
        // that stayed at the start would keep clear of it but fail here.
        Assert.All(followers, f => Assert.InRange(Flat(f.Transform.Position, Avatar.Transform.Position), 0f, 6f));
    }
}
