using System.Numerics;
using Hollowmere.Content.Followers;
using Hollowmere.Core;
using Hollowmere.Followers;
using Hollowmere.Followers.Behaviours;
using Hollowmere.Persistence;
using Hollowmere.Player;

namespace Hollowmere.Tests.Followers;

/// <summary>
/// Six workers at the Cauldron of the real island (the hut beside it, so the player's ways cross
/// the ring): each reaches its own place and counts, and one the player pushes off walks back.
/// </summary>
public sealed class FollowerSeatingTests : FollowerTest
{
    private const int RING = 6;

    private FollowerConverter Converter => Avatar.GetComponent<FollowerConverter>()!;

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Six followers walk behind the player to the Cauldron's patch and are seated there, as a player seats them.</summary>
    private List<Follower> SeatSix()
    {
        StartGame();
        var c = The.Cauldron!;
        c.Level = Enumerable.Range(1, c.data.requirements.Count).First(l => (c.data.GetRequirements(l)?.followers ?? 0) == RING);
        Spots.UpdateAvailable(RING);
        var area = c.interactionArea!.Transform.Position;
        PutPlayer(area + new Vector3(0f, 0f, -1.1f));
        var followers = new List<Follower>();
        for (int i = 0; i < RING; i++)
        {
            var f = FollowerTemplate.Template.Instantiate(area + new Vector3(0.3f * i - 0.75f, 0f, -3f + 0.2f * i), Quaternion.Identity);
            f.Init(null, 0, new LevelSave.FollowerSave(0) { s = Follower.State.Convertable }, null);
            Converter.AddToFollow(f, true);
            followers.Add(f);
        }
        Frame();
        Converter.AddToBuilding(c);
        Assert.True(RunUntil(() => Spots.GetActiveSlotCount() == RING, 60 * 30), Where(followers));
        return followers;
    }

    private string Where(List<Follower> followers) => string.Join("; ", followers.Select((f, i) =>
        $"{i} at {f.Transform.Position} place {Spots.GetSlot(i)!.Transform.Position} lit {Spots.GetSlot(i)!.IsActive}"));

    private void AllSeated(List<Follower> followers)
    {
        for (int i = 0; i < RING; i++)
        {
            Assert.Same(followers[i], Spots.GetSlot(i)!.Follower);
            Assert.True(Flat(followers[i].Transform.Position, Spots.GetSlot(i)!.Transform.Position) <= ChantBehaviour.RETURN_DISTANCE, Where(followers));
            Assert.True(followers[i].IsWorking());
        }
        Assert.Equal(RING, Spots.GetActiveSlotCount());
        Assert.False(The.Cauldron!.RequiresFollowers());
    }

    [Fact]
    public void SixFollowersSeatedAtTheCauldronEachReachTheirPlaceAndCount()
    {
        var followers = SeatSix();
        AllSeated(followers);
        Assert.Empty(Converter.Following);
    }

    /// <summary>
    /// The player walks into a worker from behind its place and shoves it along, stands in its way
    /// a while (the bot found one left chanting 1.2 off its place near the hut), then steps aside.
    /// </summary>
    [Theory]
    [InlineData(0, 1.2f, 1f)] // the place by the hut, as the bot found it
    [InlineData(1, 1.5f, 3f)]
    [InlineData(4, 1.2f, 0f)]
    [InlineData(5, 2.5f, 3f)]
    public void AWorkerThePlayerPushesOffItsPlaceWalksBackAndCountsAgain(int place, float off, float standInTheWay)
    {
        var followers = SeatSix();
        var worker = followers[place];
        var spot = Spots.GetSlot(place)!.Transform.Position;
        var along = worker.Transform.Position - spot;
        along.Y = 0f;
        along = Vector3.Normalize(along);
        var from = spot - along * 0.8f;
        const float step = 3f / 60f;
        // The player's body keeps the worker one body's width ahead of it.
        float reach = 0.8f + off - (PlayerTemplate.AVATAR_RADIUS + FollowerTemplate.AGENT_RADIUS);
        for (float walked = 0f; walked <= reach; walked += step)
        {
            PutPlayer(from + along * walked);
            Frame();
        }
        Assert.True(Flat(worker.Transform.Position, spot) > FollowerSpotModels.SPOT_TRIGGER_RADIUS + FollowerTemplate.TRIGGER_RADIUS, Where(followers));
        Assert.False(Spots.GetSlot(place)!.IsActive);
        Assert.True(The.Cauldron!.RequiresFollowers());

        for (int f = 0; f < (int)(standInTheWay * 60); f++) Frame();
        var aside = new Vector3(-along.Z, 0f, along.X);
        var stood = Avatar.Transform.Position;
        for (float walked = 0f; walked <= 3f; walked += step)
        {
            PutPlayer(stood + aside * walked);
            Frame();
        }

        Assert.True(RunUntil(() => Spots.GetActiveSlotCount() == RING, 60 * 5), Where(followers));
        AllSeated(followers);
        // Back on its place it chants again rather than just standing there.
        Frame(30);
        Assert.Equal("Chant", worker.Animator!.CurrentState!.Name);
    }
}
