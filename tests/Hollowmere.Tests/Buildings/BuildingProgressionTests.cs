/*
 * Drives test buildings through paying, levelling, saving and reloading inside the running game.
 * Typically a test stocks the inventory, makes a building under its own save index, puts the
 * player in its area and steps frames; the building then takes resources by itself, and the test
 * reads its level, its requirements, the inventory, the log or the store. Requirements hold what
 * is still missing, so they count down to 0. The level rises once nothing is missing, and a ritual
 * with saving and controls off follows. A relaunch test must reuse the index, because it ties the
 * building to its saved state.
 */
using System.Numerics;
using Hollowmere.Buildings;
using Hollowmere.Core;
using Hollowmere.Persistence;
using Hollowmere.Player;
using Wood = Hollowmere.Core.LootElement.Type;

namespace Hollowmere.Tests.Buildings;

public class BuildingProgressionTests : BuildingTest
{
    /// <summary>
    /// Stands well apart from Away (60, 0, -60), so the player starts outside the area and enters
    /// it only when a test says so.
    /// </summary>
    private static readonly Vector3 Spot = new(40f, 0f, 40f);

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one begins with a freshly loaded
    /// game and the player parked at Away.
    /// </summary>
    public BuildingProgressionTests() => StartGame();

    /// <summary>Runs ticks in the area and returns how much wood each throw took, until the building levels or the ticks run out.</summary>
    private List<int> WoodTakenPerThrow(Building building, int maxTicks)
    {
        // The amounts come from comparing the wood count after each tick with the one before, so
        // two throws within one tick would show as a single larger take. The count is read before
        // the level is checked again, which keeps the final throw in the list. A building already
        // above level 0 gives an empty list.
        var takes = new List<int>();
        int before = Inventory.wood;
        for (int i = 0; i < maxTicks && building.Level == 0; i++)
        {
            Frame();
            int now = Inventory.wood;
            if (now != before) takes.Add(before - now);
            before = now;
        }
        return takes;
    }

    [Fact]
    public void ThrowsTakeOneWoodFourteenTimesThenMoreAndLevelOnlyWhenNothingIsMissing()
    {
        Inventory.wood = 20;
        var building = MakeBuilding(Data(-1, [(Wood.Wood, 20)], [(Wood.Wood, 30)]), 101, Spot);
        EnterArea(building);

        var takes = WoodTakenPerThrow(building, 400);

        // Fourteen single units, then 2 and 3, make 19 of the 20; the last throw is cut to the 1
        // still missing instead of growing further.
        Assert.Equal([1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 2, 3, 1], takes);
        Assert.Equal(1, building.Level);
        Assert.Equal(0, Inventory.wood);
        // Level 1 asks for the second list, 30 wood. The local record only supplies the expected
        // text "30 Wood" for the comparison.
        Assert.Equal(new LootElementAmount(Wood.Wood, 30).ToString(), building.Requirements.Single().ToString());
    }

    [Fact]
    public void ATypeNotOwnedStaysMissingAndTheBuildingNeverLevels()
    {
        Inventory.wood = 5;
        Inventory.stone = 0;
        var building = MakeBuilding(Data(-1, [(Wood.Wood, 5), (Wood.Stone, 5)]), 102, Spot);
        EnterArea(building);

        Frame(300);

        // All 5 wood are taken although the stone can't be paid, so one type running out doesn't
        // hold back the others; the level still waits for both lines to reach 0.
        Assert.Equal(0, building.Level);
        Assert.Equal(0, Inventory.wood);
        Assert.Equal(0, building.Requirements[0].amount);
        Assert.Equal(5, building.Requirements[1].amount);
        // The placement for added resources is logged even though no level was reached.
        Assert.Contains(Logged, l => l.Message.Contains("int_resources_added_to_decor", StringComparison.Ordinal));
    }

    [Fact]
    public void LeavingAndReenteringResetsTheThrowsToOneUnit()
    {
        // 500 is far more than these ticks can take, so the building doesn't level and the throw
        // size is free to grow to 10.
        Inventory.wood = 500;
        var building = MakeBuilding(Data(-1, [(Wood.Wood, 500)]), 103, Spot);
        EnterArea(building);
        Frame(150);
        Assert.Equal(10, building.ResourceValue);

        PutPlayer(Away);
        // The exit has to be noticed by running ticks before the player returns, or the area would
        // see no new entry and the throw size would stay at 10.
        Frame(3);
        EnterArea(building);
        int before = Inventory.wood;
        Frame(8);

        // One throw falls within these 8 ticks. It takes 1 wood, where a throw size kept from the
        // first visit would have taken 10.
        Assert.Equal(1, before - Inventory.wood);
    }

    [Fact]
    public void ALockedBuildingTakesNothingUntilTheCauldronReachesItsLevel()
    {
        Inventory.wood = 10;
        // A level requirement of 1 against a new game's Cauldron at level 0 makes the building
        // start locked.
        var building = MakeBuilding(Data(1, [(Wood.Wood, 3)]), 104, Spot);
        Assert.True(building.IsLocked());
        Assert.True(building.interactionArea!.IsLocked);

        EnterArea(building);
        Frame(60);
        Assert.Equal(10, Inventory.wood);
        Assert.False(building.interactionArea.activeFrame!.ActiveSelf);
        // Standing there shows the level that opens it, above the building.
        var display = The.UIWorldCanvas!.requirementDisplay!;
        Assert.True(display.IsShowing);
        Assert.Equal(1, display.LevelRequirement);
        Assert.Equal(building.Transform.Position + building.resourceReqBubbleOffset, display.Offset);

        // Setting the level alone tells nobody; the building reacts to the event, so both steps
        // are needed, in this order.
        The.Cauldron!.Level = 1;
        GameEvents.RaiseAfterCauldronLevelUp(1);
        Assert.False(building.interactionArea.IsLocked);
        Assert.True(The.PointerManager!.HasPointer(building.interactionArea.Transform));
        // The player hasn't moved since entering, so the intake begins from inside the area
        // without a second entry.
        Frame(60);
        Assert.Equal(1, building.Level);
    }

    [Theory]
    [InlineData(0, 2, true)]
    [InlineData(1, 2, false)]
    [InlineData(1, 3, true)]
    [InlineData(2, 3, false)]
    [InlineData(2, 4, true)]
    [InlineData(3, 4, false)]
    public void TheIslandsBuildingsLockByTheCauldronLevelAtStart(int cauldronLevel, int elementIndex, bool locked)
    {
        // The constructor's game has already run its first frame, when buildings work out their
        // lock. Loading again without that frame lets the Cauldron level be in place before the
        // step.
        Relaunch(Store);
        LoadGame(runFirstFrame: false);
        The.Cauldron!.Level = cauldronLevel;
        Runner.Step();

        var building = The.WorldController!.GetBuildingByElementId(elementIndex)!;
        Assert.Equal(locked, building.IsLocked());
        Assert.Equal(locked, building.interactionArea!.IsLocked);
    }

    /// <summary>
    /// With the flag on, a building is locked while the structure level is above the Cauldron's: 3
    /// against 2 locks, 2 against 2 doesn't. With it off, the same 3 is ignored and the data's own
    /// -1 leaves the building open.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 2, true)]
    [InlineData(true, 2, 2, false)]
    [InlineData(true, 0, 2, false)]
    [InlineData(false, 3, 2, false)]
    public void AStructureSetsTheUnlockLevelOnlyOfBuildingsThatLeaveItToIt(bool auto, int structureLevel, int cauldronLevel, bool locked)
    {
        The.Cauldron!.Level = cauldronLevel;
        var data = Data(-1, [(Wood.Wood, 3)]);
        data.autoCalculateUnlockLevel = auto;
        var building = MakeBuilding(data, 110, Spot);

        building.TryOverrideLockByLevel(structureLevel);

        Assert.Equal(locked, building.IsLocked());
        Assert.Equal(locked, building.interactionArea!.IsLocked);
    }

    [Fact]
    public void ALevelUpSavesFirstThenRunsItsRitualWithSavingAndControlsOffThenSavesAgain()
    {
        Inventory.wood = 3;
        var building = MakeBuilding(Data(-1, [(Wood.Wood, 3)], [(Wood.Wood, 7)]), 105, Spot);
        // Collects both the events and the test's own markers, so the final comparison proves
        // where the events fall between the test's steps.
        var order = new List<string>();
        GameEvents.OnBuildingLevelUpStarted += () => order.Add($"started saving={!GameManager.SavingDisabled} controls={Controls.Enabled}");
        GameEvents.OnBuildingLevelUpEnded += () => order.Add("ended");
        EnterArea(building);
        Runner.RunUntil(() => building.IsLevellingUp, 200);
        order.Add("levelling");

        var onDisk = ReadLevelSave(105);
        // The store still has level 0 with 0 missing while memory already says level 1. A game
        // that ends here therefore loads as fully paid but not yet levelled.
        Assert.Equal(0, onDisk.l);
        Assert.All(onDisk.req, r => Assert.Equal(0, r.amount));
        Assert.True(GameManager.SavingDisabled);
        Assert.False(Controls.Enabled);
        Assert.Equal(1, building.Level);
        Assert.True(building.visualStages[0]!.ActiveSelf); // the new stage shows once the ritual is over

        Frame(140); // the 2.75 s ritual
        order.Add("after");

        Assert.Equal(["started saving=False controls=False", "levelling", "ended", "after"], order);
        Assert.False(building.IsLevellingUp);
        Assert.False(GameManager.SavingDisabled);
        Assert.True(Controls.Enabled);
        Assert.True(building.visualStages[1]!.ActiveSelf);
        Assert.False(building.visualStages[0]!.ActiveSelf);
        onDisk = ReadLevelSave(105);
        Assert.Equal(1, onDisk.l);
        Assert.Equal(7, onDisk.req.Single().amount);
        Assert.Contains(Logged, l => l.Message.Contains("int_decor_built", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Building.Type.Decor, "int_decor_built")]
    [InlineData(Building.Type.Bridge, "int_bridge_built")]
    [InlineData(Building.Type.ComingSoon, null)]
    public void EachKindOfBuildingAsksForItsOwnInterstitialAndOnlyTheComingSoonOneCompletesTheLevel(Building.Type type, string? placement)
    {
        Inventory.wood = 3;
        // The type has to be set before StartBuilding, so starting is held back here.
        var building = MakeBuilding(Data(-1, [(Wood.Wood, 3)], [(Wood.Wood, 7)]), 120, Spot, start: false);
        building.type = type;
        building.StartBuilding();
        EnterArea(building);
        for (int i = 0; i < 600 && (building.Level == 0 || building.IsLevellingUp); i++) Frame();

        Assert.Equal(1, building.Level);
        Assert.False(building.IsLevellingUp);
        // Paying also logs an interstitial for added resources; requiring "built" in the message
        // leaves only the level-up placements.
        var interstitials = Logged.Where(l => l.Message.StartsWith("[Ads] interstitial int_", StringComparison.Ordinal) && l.Message.Contains("built", StringComparison.Ordinal)).Select(l => l.Message["[Ads] interstitial ".Length..]).ToList();
        Assert.Equal(placement == null ? [] : [placement], interstitials);
        bool completed = Logged.Any(l => l.Message.StartsWith("[Analytics] level_complete", StringComparison.Ordinal));
        Assert.Equal(type == Building.Type.ComingSoon, completed);
    }

    [Fact]
    public void RequirementsGivenSoFarSurviveARelaunch()
    {
        Inventory.wood = 4;
        var building = MakeBuilding(Data(-1, [(Wood.Wood, 10)]), 106, Spot);
        EnterArea(building);
        Frame(120);
        Assert.Equal(6, building.Requirements[0].amount);
        // Only what reached the store outlives the relaunch, so the 4 units paid, and the wood
        // gone from the inventory, must be written first.
        SaveController.Save(); // the app losing focus

        Relaunch(Store);
        StartGame();
        var again = MakeBuilding(Data(-1, [(Wood.Wood, 10)]), 106, Spot);

        Assert.Equal(0, again.Level);
        Assert.Equal(6, again.Requirements[0].amount);
        Assert.Equal(0, Inventory.wood);
    }

    /// <summary>
    /// No explicit save is made: the level-up's own first save, level 0 with 0 missing, is what the
    /// relaunch reads. The next intake finds nothing left to pay and raises the level, with no wood
    /// handed out in between.
    /// </summary>
    [Fact]
    public void AGameEndedDuringTheRitualCompletesTheLevelUpOnTheNextIntake()
    {
        Inventory.wood = 3;
        var building = MakeBuilding(Data(-1, [(Wood.Wood, 3)], [(Wood.Wood, 7)]), 107, Spot);
        EnterArea(building);
        Runner.RunUntil(() => building.IsLevellingUp, 200);

        Relaunch(Store);
        StartGame();
        var again = MakeBuilding(Data(-1, [(Wood.Wood, 3)], [(Wood.Wood, 7)]), 107, Spot);
        Assert.Equal(0, again.Level);
        Assert.Equal(0, again.Requirements[0].amount);

        EnterArea(again);
        Frame(10);
        Assert.Equal(1, again.Level);
    }

    [Fact]
    public void AnEmptySavedListLoadsTheFullRequirementsOfTheSavedLevel()
    {
        var save = SaveController.Level.GetBuildingSave(108);
        save.l = 1;
        var building = MakeBuilding(Data(-1, [(Wood.Wood, 3)], [(Wood.Wood, 7), (Wood.Stone, 2)]), 108, Spot);

        Assert.Equal([new(Wood.Wood, 7), new(Wood.Stone, 2)], building.Requirements);
        // The building works on the save's own list, not a copy, so each payment changes the save
        // data directly.
        Assert.Same(save.req, building.Requirements);
    }

    [Fact]
    public void AtMaxLevelTheAreaHidesAndVisualsPastTheLastStageKeepTheLast()
    {
        // Three levels and three stages: the finished level 3 is past the last stage (2). A saved
        // level past the last level reads as the last level.
        SaveController.Level.GetBuildingSave(109).l = 4;
        var building = MakeBuilding(Data(-1, [(Wood.Wood, 3)], [(Wood.Wood, 3)], [(Wood.Wood, 3)]), 109, Spot);

        // The level doubles as the index of the list to pay next: 0 to 2 have one, while 3 means
        // all are paid and leaves the requirements empty.
        Assert.Equal(3, building.Level);

        Assert.True(building.MaxedOut());
        Assert.False(building.interactionArea!.GameObject.ActiveSelf);
        Assert.True(building.visualStages[2]!.ActiveSelf);
        Assert.Empty(building.Requirements);
    }

    /// <summary>
    /// Parses the stored text afresh instead of asking SaveController.Level, so it shows what was
    /// really written, not what is in memory. A level save must have been written before it is
    /// called.
    /// </summary>
    private LevelSave.BuildingSave ReadLevelSave(int index)
    {
        var json = Store.GetString(LevelSave.KEY, "");
        var level = Newtonsoft.Json.JsonConvert.DeserializeObject<LevelSave>(json)!.OnLoad();
        return level.GetBuildingSave(index);
    }

    private readonly record struct LootElementAmount(Wood Type, int Amount)
    {
        public override string ToString() => $"{Amount} {Type}";
    }
}
