/*
 * Follows one sheep in a pasture of its own through wandering, speech, pickup, release and a throw
 * into a consumer. The constructor starts the game, makes the pasture and waits until the spawner
 * has filled, so each test begins with a live sheep. Frames last 0.02 s, and several frame counts
 * are chosen to fall just before or just after a timed change. Sheep is read through the spawner,
 * which forgets the animal once it is consumed, so a test that goes on past that point keeps a
 * local reference.
 */
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Player;
using Hollowmere.Resources;
using Type = Hollowmere.Core.LootElement.Type;

namespace Hollowmere.Tests.Resources;

/// <summary>A sheep's life: wandering round home, speaking, being carried, let go and thrown.</summary>
public class AnimalTests : AnimalTest
{
    private readonly Spawner _home;

    public AnimalTests()
    {
        StartGame();
        CauldronLevel = 5;
        var pasture = MakePasture(new() { [Type.Sheep] = 1 }, new Spot(Type.Sheep, 0f, 0f, Roam: 0.6f));
        _home = Spawners(pasture)[0];
        Frame(75);
        Assert.NotNull(_home.Spawned);
    }

    private Animal Sheep => _home.Spawned!;
    private Picker Picker => Avatar.Picker!;
    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    [Fact]
    public void ItWandersWithinItsRoamRangePausingBetweenWalks()
    {
        var sheep = Sheep;
        var home = _home.Transform.Position;
        int idleFrames = 0, walks = 0;
        var target = sheep.WalkTarget;
        for (int f = 0; f < 2000; f++)
        {
            Frame();
            // The 0.2 on top of the roam range is slack, and heights are flattened out so that
            // only ground distance counts.
            Assert.True(Vector3.Distance(Flat(sheep.Transform.Position), Flat(home)) <= 0.6f + 0.2f, $"frame {f}: wandered off");
            if (!sheep.IsMoving) idleFrames++;
            // A walk is counted when the target changes; 2000 frames of 0.02 s make the 40 s named
            // in the message below.
            if (sheep.WalkTarget != target) { walks++; target = sheep.WalkTarget; }
        }
        Assert.True(walks >= 5, $"only {walks} walks in 40 s");
        Assert.True(idleFrames > 100, "it never paused");
    }

    [Fact]
    public void ItSaysOneOfItsLinesNeverTheComma()
    {
        Sheep.idleSay = "*BAAAH*,*MEEEH*";
        var heard = new HashSet<string>();
        for (int f = 0; f < 3000; f++)
        {
            Frame();
            if (Sheep.LastSpeech != null) heard.Add(Sheep.LastSpeech);
        }
        Assert.Equal(["*BAAAH*", "*MEEEH*"], heard.Order());
    }

    /// <summary>
    /// The hop covers at most 2 units and stops at home: from 5 it lands at 5 - 2 = 3, from 1.5 it
    /// lands at 0.
    /// </summary>
    public static TheoryData<float, float> Hops => new()
    {
        // let go this far from home, lands this far from home
        { 5f, 3f },
        { 1.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Hops))]
    public void LetGoItHopsTowardsHomeAtMostTwoUnitsThenWalksAgain(float away, float landsAt)
    {
        var sheep = Sheep;
        var home = _home.Transform.Position;
        sheep.Pickup();
        sheep.Transform.SetParent(null, worldPositionStays: true);
        sheep.Transform.Position = home + new Vector3(away, 1.5f, 0f);
        Frame();
        Assert.All(sheep.GameObject.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.False(c.Enabled));

        sheep.Release();
        var walkBefore = sheep.WalkTarget;
        Frame(20); // the 0.3 s hop is over
        Assert.Same(_home.Transform, sheep.Transform.Parent);
        Assert.Equal(landsAt, Vector3.Distance(Flat(sheep.Transform.Position), Flat(home)), 2);
        Assert.Equal(0f, sheep.Transform.Position.Y, 2);
        Assert.True(sheep.IsReturning, "it rests a second after landing");

        // 20 + 55 frames make 1.5 s: the 0.3 s hop, the 1 s rest and 0.2 s to spare for the next
        // walk to begin.
        Frame(55);
        Assert.False(sheep.IsReturning);
        Assert.True(sheep.NavAgent.Enabled);
        Assert.All(sheep.GameObject.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.True(c.Enabled));
        Assert.NotEqual(walkBefore, sheep.WalkTarget); // a new walk began
    }

    private void StandBySheep()
    {
        PutPlayer(Flat(_home.Transform.Position) + new Vector3(0f, 0f, -0.8f));
        Frame();
    }

    [Fact]
    public void StayingNextToItForTwoSecondsLiftsItOntoTheHead()
    {
        StandBySheep();
        // With the frame run in StandBySheep this makes 96 frames, 1.92 s, just short of the two
        // seconds; 15 more bring it to 2.22 s.
        Frame(95);
        Assert.False(Picker.IsCarrying);
        Frame(15);
        Assert.True(Picker.IsCarrying);
        Assert.Same(Sheep, Picker.Pickable);
        Assert.Same(Avatar.Body!.GetBone(CharacterBody.Bone.Head)!.Transform, Sheep.Transform.Parent);
        Assert.False(Sheep.NavAgent.Enabled);
        Assert.Equal(Sheep.pickedSay, Sheep.LastSpeech);
    }

    [Fact]
    public void DroppedDuringTheLiftItLandsOnTheGroundNotAtHeadHeight()
    {
        StandBySheep();
        // IsCarrying turns true as the lift starts, not as it ends, so the loop stops with the
        // sheep still on its way up; 200 frames is only a ceiling.
        for (int f = 0; f < 200 && !Picker.IsCarrying; f++) Frame();
        Frame(5); // 0.1 s into the 0.3 s lift
        var sheep = Sheep;
        Picker.Drop();
        Frame(100);

        Assert.False(Picker.IsCarrying);
        Assert.Same(_home.Transform, sheep.Transform.Parent);
        Assert.Equal(0f, sheep.Transform.Position.Y, 2);
        Assert.True(Vector3.Distance(Flat(sheep.Transform.Position), Flat(_home.Transform.Position)) <= 0.6f + 0.2f);
    }

    [Fact]
    public void ThrownIntoAConsumerDuringTheLiftItLeavesTheHeadAndLandsAtTheTarget()
    {
        var target = new Engine.Core.GameObject("Consumer", Runner.World);
        target.Transform.Position = Pasture + new Vector3(0f, 0f, 6f);
        StandBySheep();
        for (int f = 0; f < 200 && !Picker.IsCarrying; f++) Frame();
        Frame(2);
        // Kept in a local because _home.Spawned is null once ConsumeFor has run.
        var sheep = Sheep;
        bool landed = false;
        Picker.ConsumeFor(target, () => landed = true);

        Assert.Null(sheep.Transform.Parent);
        Assert.False(Picker.IsCarrying);
        Assert.Null(_home.Spawned); // the spawner was told at once
        // The throw lasts about half a second: after 24 frames, 0.48 s, the callback is still to
        // come, and after 26, 0.52 s, it has run.
        Frame(24);
        Assert.False(landed);
        Assert.True(Vector3.Distance(sheep.Transform.Position, target.Transform.Position) < 0.3f, "the throw ends at the target, not at the head");
        Frame(2);
        Assert.True(landed);
        Assert.True(sheep.IsDestroyed);

        Frame(75);
        Assert.NotNull(_home.Spawned); // its only spawner refills
    }
}
