/*
 * Drives the player's FollowerConverter by moving the player near followers and counting physics
 * ticks of 0.02 s. The tests cover winning a villager, choosing among several, seating followers
 * at the Cauldron, inviting a worker back and feeding an exhausted one. A prepared world is made
 * by editing the SaveController documents of a running game, saving them and relaunching on the
 * same Store, so the scene is built from saved progress. After that, position and frame count
 * decide what the converter does, and asserts read the follower, the UI and the saved state.
 */
using System.Numerics;
using Hollowmere.Buildings;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Followers;
using Hollowmere.Followers.Behaviours;
using Hollowmere.Persistence;
using Hollowmere.Player;
using Hollowmere.UI;
using Hollowmere.Util;

namespace Hollowmere.Tests.Followers;

/// <summary>
/// The player's converter in the real game: the villager of the hut beside the Cauldron (its home
/// built, so it is ready to convert), and followers placed by hand where a test needs more.
/// </summary>
public sealed class FollowerConversionTests : FollowerTest
{
    /// <summary>
    /// Element indexes in two separate sets: HUT is looked up among buildings, HUT_VILLAGER among
    /// the follower creators.
    /// </summary>
    private const int HUT = 10;
    private const int HUT_VILLAGER = 21;

    private FollowerConverter Converter => Avatar.GetComponent<FollowerConverter>()!;
    /// <summary>
    /// Throws if no creator, or more than one, has the index, so a change in the level's content
    /// fails here and not in a later assert.
    /// </summary>
    private static Follower Villager(int index) => FollowerManager.Instance.Creators.Single(c => c.elementIndex == index).Follower!;

    /// <summary>A game at that Cauldron level whose hut is built, so its villager is convertable from the first frame.</summary>
    private Follower StartWithBuiltHut(int cauldronLevel = 2)
    {
        // The first start only provides loaded documents to edit. The edits take effect through
        // Save and the relaunch, which has to come after them.
        StartGame();
        SaveController.Level.SetBuildingSave(1, cauldronLevel, new List<BuildingData.ResourceRequirements>());
        SaveController.Level.SetBuildingSave(HUT, 1, new List<BuildingData.ResourceRequirements>());
        SaveController.data.corruptionLevel = cauldronLevel;
        SaveController.Save();
        RelaunchGame();
        PutPlayer(Away);
        Frame();
        var villager = Villager(HUT_VILLAGER);
        Assert.Equal(Follower.State.Convertable, villager.CurrentState);
        return villager;
    }

    private void RelaunchGame()
    {
        // Keeping the same Store carries the saved progress over. FrameTime is set again before
        // loading, since the frame counts in these tests stand for seconds only at this tick.
        Relaunch(Store);
        Runner.FrameTime = TICK;
        LoadGame();
    }

    private void StandNextTo(Follower f, float distance = 1.2f) => PutPlayer(f.Transform.Position + new Vector3(distance, 0f, 0f));

    /// <summary>
    /// Counts conversion events. xUnit creates a new instance of the class for each test, so it
    /// starts at zero.
    /// </summary>
    private int converted;

    [Fact]
    public void StandingTwoSecondsNextToAVillagerConvertsItAndNotAtOneNineSeconds()
    {
        var villager = StartWithBuiltHut();
        GameEvents.OnFollowerConverted += _ => converted++;
        StandNextTo(villager);

        Frame(95); // 1.9 s of physics ticks
        Assert.Equal(Follower.State.Convertable, villager.CurrentState);
        Assert.True(Controls.Enabled);
        Assert.Same(villager, Converter.Target);
        Assert.Equal(1.9f, Converter.Progress, 0.03f);
        Assert.True(The.UIWorldCanvas!.characterProgressBar!.IsActive());

        // Stepping away cancels, and the time starts again from nothing.
        PutPlayer(Away);
        // One frame out of reach is enough to drop the target, the progress and the bar together.
        Frame();
        Assert.Equal(0f, Converter.Progress);
        Assert.Null(Converter.Target);
        Assert.False(The.UIWorldCanvas.characterProgressBar.IsActive());

        StandNextTo(villager);
        int ticks = 0;
        // Controls being switched off marks the start of the ritual. Two seconds are 100 ticks, so
        // 100 to 102 also proves that the earlier 1.9 s were not carried over, which would have
        // needed only about 5. The cap of 200 keeps a failure from looping forever.
        while (Controls.Enabled && ticks < 200) { Frame(); ticks++; }
        Assert.InRange(ticks, 100, 102);
        Assert.Equal(Follower.State.Convertable, villager.CurrentState);

        // The controls are held through the 1.5 s of the conversion ritual.
        Frame(70);
        // 70 ticks are 1.4 s and the next 10 make 1.6 s, so the two checks sit on either side of
        // the ritual's end.
        Assert.False(Controls.Enabled);
        Frame(10);
        Assert.True(Controls.Enabled);
        Assert.Equal(Follower.State.Following, villager.CurrentState);
        Assert.Equal(1, converted);
        Assert.Contains(villager, Converter.Following);
        Assert.True(The.PointerManager!._pointerMap.ContainsKey(The.Cauldron!.interactionArea!.Transform));
        Assert.Contains(Logged, l => l.Message.Contains("int_recruit_into_follower", StringComparison.Ordinal));
        Assert.Equal(Follower.State.Following, SaveController.Level.GetFollowerSave(HUT_VILLAGER).s);
    }

    [Fact]
    public void OfTwoVillagersInReachOnlyTheNearestIsWorkedOnAndChangingIsAFreshStart()
    {
        var villager = StartWithBuiltHut();
        // Stands 2 units from the villager on the X axis. The player at 0.8 is nearer the villager
        // (0.8 against 1.2), and at 1.5 nearer this one (0.5 against 1.5).
        var other = MakeFollower(villager.Transform.Position + new Vector3(2f, 0f, 0f), 0, new LevelSave.FollowerSave(0) { s = Follower.State.Convertable });
        Frame();
        PutPlayer(villager.Transform.Position + new Vector3(0.8f, 0f, 0f));
        Frame(50);
        Assert.Same(villager, Converter.Target);
        PutPlayer(other.Transform.Position + new Vector3(-0.5f, 0f, 0f));
        Frame();
        Assert.Same(other, Converter.Target);
        // One tick of progress after the switch: the second already spent on the first villager is
        // not passed on.
        Assert.Equal(TICK, Converter.Progress, 0.001f);
    }

    [Fact]
    public void ACorruptedVillagerMakesItsHomeGlowAndAnIdleOneScurriesAway()
    {
        // At level 1 the hut is corrupted but not built; the Chapel's villager further out is untouched.
        StartGame();
        SaveController.data.corruptionLevel = 1;
        SaveController.Level.SetBuildingSave(1, 1, new List<BuildingData.ResourceRequirements>());
        SaveController.Save();
        RelaunchGame();
        PutPlayer(Away);
        var villager = Villager(HUT_VILLAGER);
        // Lets the villager finish what it does on becoming corrupted, so the state is read at
        // rest.
        Assert.True(RunUntil(() => !villager.IsActing()));
        Assert.Equal(Follower.State.Corrupted, villager.CurrentState);

        StandNextTo(villager);
        // 150 ticks are 3 s, well past the two that convert a ready villager, so remaining
        // Corrupted shows that standing near it cannot win it.
        Frame(150);
        var hutArea = The.WorldController!.GetBuildingByElementId(HUT)!.interactionArea!;
        Assert.Same(hutArea, Converter.GlowingHome);
        Assert.True(hutArea.IsGlowEnabled);
        Assert.Equal(Follower.State.Corrupted, villager.CurrentState);
        PutPlayer(Away);
        Frame();
        Assert.False(hutArea.IsGlowEnabled);

        var untouched = Villager(22);
        Assert.Equal(Follower.State.Idle, untouched.CurrentState);
        StandNextTo(untouched, 1f);
        Frame();
        Assert.IsType<ScurryAwayBehaviour>(untouched.CurrentBehaviour);
        Assert.Equal(Follower.SCURRY_LINE, untouched.LastSpeech);
        // Said out loud: a floating line over the villager, in the speech colour.
        var scenes = Runner.World.Scenes;
        // The text may live in the active scene or the persistent one, so both are searched;
        // Single also fails if the line was put up twice.
        var line = scenes.ActiveScene.RootObjects.Concat(scenes.Persistent.RootObjects)
            .SelectMany(r => r.GetComponentsInChildren<WorldText>())
            .Single(t => t.textMesh!.Text == Follower.SCURRY_LINE);
        // The palette colour is linear while the text holds gamma values, so it is converted
        // first, with alpha set to full.
        Assert.Equal(Colors.speakGeneric.LinearToGamma() with { A = 1f }, line.textMesh!.Color);
        Assert.Equal(untouched.Transform.Position.Y + Follower.SPEECH_HEIGHT, line.Transform.Position.Y, 0.5f);
    }

    [Fact]
    public void TheAssignButtonSeatsTheFollowersInJoiningOrderAndTheRestKeepFollowing()
    {
        // Cauldron level 2 wants one follower; all places of the ring but one are already taken.
        var first = StartWithBuiltHut(cauldronLevel: 2);
        var second = MakeFollower(NearCauldron, 0, new LevelSave.FollowerSave(0) { s = Follower.State.Convertable });
        var sitter = MakeFollower(Away, 0, new LevelSave.FollowerSave(0) { s = Follower.State.Idle });
        // The loop starts at 1 and leaves slot 0 as the one free place, so only one of the two
        // waiting followers can be seated.
        for (int i = 1; i < Spots.SpotList.Count; i++) Spots.GetSlot(i)!.SetFollower(sitter);
        // The order of these two calls is the joining order that decides who gets the place.
        Converter.AddToFollow(first, true);
        Converter.AddToFollow(second, true);
        Frame(20);
        Assert.True(The.Cauldron!.RequiresFollowers());
        // While its follower is missing the Cauldron shows only how many it wants.
        Assert.True(The.Cauldron.FollowerBubble!.IsShown);
        Assert.EndsWith("<br>1", The.Cauldron.FollowerBubble.FollowerText!.Text);
        Assert.False(The.Cauldron.RequirementBubble!.IsShown);

        EnterArea(The.Cauldron);
        var button = The.UIWorldCanvas!.assignButton!;
        Assert.True(button.IsVisible);
        Assert.Same(The.Cauldron.GameObject, button.Tracked);
        button.btn!.Click();

        // No frame runs after the click, so hiding the button, seating the first follower and
        // keeping the second all happen within it.
        Assert.False(button.IsVisible);
        Assert.Equal(Follower.State.Working, first.CurrentState);
        Assert.Equal(FollowerConverter.SEATED_LINE, first.LastSpeech);
        Assert.Equal(new[] { second }, Converter.Following);
        Assert.Equal(Follower.State.Following, second.CurrentState);
        Assert.True(The.PointerManager!._pointerMap.ContainsKey(The.Cauldron.interactionArea!.Transform));

        // The state changes at once, but the place becomes active only when the follower has
        // walked there, which also ends the Cauldron's need for one.
        Assert.True(RunUntil(() => Spots.GetActiveSlotCount() == 1, 600));
        Assert.False(The.Cauldron.RequiresFollowers());
        Assert.True(first.IsWorking());
        Assert.InRange(Vector3.Distance(first.Transform.Position, Spots.GetSlot(0)!.Transform.Position), 0f, 0.6f);
        Frame(20);
        Assert.False(The.Cauldron.FollowerBubble.IsShown);
        Assert.True(The.Cauldron.RequirementBubble.IsShown);
    }

    [Fact]
    public void StandingTwoSecondsNextToAChantingWorkerOffersTheInviteAndPressingItTakesItFromItsSpot()
    {
        StartGame();
        // At level 2 the Cauldron wants one worker, so one place of its ring shows.
        The.Cauldron!.Level = 2;
        // No level-up runs in this test, so the number of open places is set by hand to match the
        // level assigned above.
        Spots.UpdateAvailable(1);
        var worker = MakeFollower(Follower.State.Convertable);
        Assert.True(worker.OnAddToSpot(Spots));
        Assert.True(RunUntil(() => Spots.GetActiveSlotCount() == 1, 600));

        StandNextTo(worker);
        Frame(95);
        var invite = The.UIWorldCanvas!.followerInviteButton!;
        Assert.False(invite.IsVisible);
        // 95 ticks are 1.9 s and these 7 bring it to 2.04 s, so the button must appear between the
        // two checks.
        Frame(7);
        Assert.True(invite.IsVisible);
        Assert.Same(worker, invite.Follower);
        Frame(5);
        Assert.Equal(worker.Transform.Position + invite.offset, invite.Transform.Position);

        invite.btn!.Click();

        Assert.False(invite.IsVisible);
        Assert.Equal(Follower.State.Following, worker.CurrentState);
        Assert.Contains(worker, Converter.Following);
        // The invite has to release the place as well as change the state; otherwise the slot
        // would stay taken by a follower that has left.
        Assert.Equal(0, Spots.GetTakenSlotCount());
        Assert.IsType<FollowBehaviour>(worker.CurrentBehaviour);
    }

    /// <summary>
    /// What is left is the amount asked minus the amount held, never below zero, and the worker
    /// counts as fed only at zero. Holding 2 of 3 leaves 1 and spends both; holding 9 spends 3 and
    /// keeps 6.
    /// </summary>
    public static TheoryData<int, int, int, bool> Feeding => new()
    {
        // mushrooms held, asked for, left asked after feeding, fed
        { 2, 3, 1, false },
        { 3, 3, 0, true },
        { 9, 3, 0, true },
        { 0, 3, 3, false },
    };

    [Theory]
    [MemberData(nameof(Feeding))]
    public void AnExhaustedWorkerIsFedOneUnitATickFromTheInventory(int held, int asked, int left, bool fed)
    {
        StartGame();
        // The saved Working state together with an unpaid mushroom requirement is what makes the
        // follower come up exhausted.
        var worker = MakeFollower(NearCauldron + new Vector3(0f, 0f, 3f), 40, new LevelSave.FollowerSave(40)
        {
            s = Follower.State.Working,
            exhaustionReq = new BuildingData.ResourceRequirements(LootElement.Type.Mushroom, asked),
        });
        Frame();
        Assert.True(worker.IsExhausted);
        // Held still on open ground by the player's arrival, clear of trees and rocks that the player would rather gather.
        worker.NavAgent.Warp(GameManager.PLAYER_SPAWN_POSITION + new Vector3(2f, 0f, -1f));
        worker.NavAgent.IsStopped = true;
        Inventory.AddResource(LootElement.Type.Mushroom, held, true);

        StandNextTo(worker);
        // One unit moves per tick, so `asked` ticks cover the whole payment and two are spare.
        // With 9 held, the spare ticks must not take more than the 3 asked for.
        Frame(asked + 2);

        Assert.Equal(left, worker.Requirement.amount);
        Assert.Equal(Math.Max(0, held - asked), Inventory.GetResourceCount(LootElement.Type.Mushroom));
        Assert.Equal(fed, Logged.Any(l => l.Message.Contains("int_follower_fed", StringComparison.Ordinal)));
        Assert.Equal(fed ? Follower.FED_LINE : null, worker.LastSpeech);
        Assert.Equal(!fed, worker.IsBubbleVisible);
        if (!fed)
        {
            Assert.True(worker.IsExhausted);
            Assert.EndsWith("<br>" + left, worker.RequirementBubble!.Lines[LootElement.Type.Mushroom].Text);
            Assert.True(worker.RequirementBubble.IsShown);
            Assert.Equal(worker.Transform.Position + worker.bubbleOffset, worker.RequirementBubble.Transform.Position);
            // The checks below hold only for a worker that was fully fed.
            return;
        }
        // Fed, it takes a place at its building again.
        Assert.Equal(Follower.State.Working, worker.CurrentState);
        Assert.Equal(1, Spots.GetTakenSlotCount());
        Assert.Equal(0, SaveController.Level.GetFollowerSave(40).exhaustionReq.amount);
    }
}
