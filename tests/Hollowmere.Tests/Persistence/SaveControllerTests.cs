/*
 * Tests SaveController from first launch through loading, changing and saving its documents.
 * Initialize loads what the store holds, falls back to defaults for a document that cannot be
 * read, applies the settings and writes the documents. After that the records live in memory, and
 * changes such as AddResource or ToggleHaptic reach the store only with a later save. Several
 * tests therefore compare the stored text before and after a change.
 */
using Hollowmere.Audio;
using Hollowmere.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Persistence;
using Hollowmere.Util;
using Hollowmere.Quality;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Persistence;

public class SaveControllerTests : GameTest
{
    private readonly List<(LootElement.Type Type, bool Positive)> _resourceEvents = new();

    public SaveControllerTests()
    {
        // The handler is attached before each test body runs, because xUnit builds a new instance
        // of the class for every test case. Setup calls that change resources are therefore
        // recorded too.
        GameEvents.OnResourceAmountChanged += (t, positive) => _resourceEvents.Add((t, positive));
    }

    [Fact]
    public void FirstLaunchWritesEveryDocumentWithItsDefaults()
    {
        SaveController.Initialize();

        Assert.Equal("{}", Store.GetString("SAVE_DATA"));
        Assert.Equal("""{"TradesData":{},"acquiredTools":[1]}""", Store.GetString("INVENTORY_DATA"));
        // The expected time is read after Initialize has stored its own, so the comparison relies
        // on the game clock showing the same value at both moments.
        Assert.Equal($$"""{"SkinsData":{"unlockedStaffSkins":[0]},"lastSaveTime":{{GameTime.Now}}}""", Store.GetString("PLAYER_DATA"));
        Assert.Equal("""{"hapticsOn":true,"musicOn":true,"soundsOn":true}""", Store.GetString("SETTINGS_DATA"));
        Assert.Equal("""["SAVE_DATA","STORED_KEYS","INVENTORY_DATA","PLAYER_DATA","SETTINGS_DATA","world"]""", Store.GetString("STORED_KEYS"));
    }

    [Fact]
    public void LoadAppliesTheStoredSettings()
    {
        // The two absent settings read as false, which must arrive as a sound volume of 0 and
        // disabled haptics. Constructor defaults would have switched both on.
        Store.SetString("SETTINGS_DATA", """{"musicOn":true}""");
        SaveController.Initialize();
        Assert.Equal(1f, AudioManager.musicVolume);
        Assert.Equal(0f, AudioManager.soundVolume);
        Assert.False(HapticFeedback.hapticEnabled);
    }

    /// <summary>
    /// Each row breaks one of the five documents in a different way: cut off, null, wrong root,
    /// empty, or a member of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("SAVE_DATA", "{\"corruptionLevel\":")]
    [InlineData("SETTINGS_DATA", "null")]
    [InlineData("INVENTORY_DATA", "[\"wood\"]")]
    [InlineData("PLAYER_DATA", "")]
    [InlineData("world", "{\"buildingSaves\":7}")]
    public void AnUnreadableDocumentGivesDefaultsKeepsABackupAndSparesTheOthers(string badKey, string badText)
    {
        var good = new Dictionary<string, string>
        {
            ["SAVE_DATA"] = """{"corruptionLevel":3}""",
            ["SETTINGS_DATA"] = """{"hapticsOn":true}""",
            ["INVENTORY_DATA"] = """{"acquiredTools":[1,2],"wood":9}""",
            ["PLAYER_DATA"] = """{"SkinsData":{"staffSkin":1,"unlockedStaffSkins":[0,1]}}""",
            ["world"] = """{"buildingSaves":[{"index":4,"l":2}]}""",
        };
        // Only the document named by badKey gets the broken text. The other four stay readable, so
        // any default value found in them means the damage has spread.
        foreach (var (key, text) in good) Store.SetString(key, key == badKey ? badText : text);

        SaveController.Initialize();

        Assert.Equal([(badKey, badText)], Store.KeptBackups);
        Assert.Contains(Logged, l => l.Level == LogLevel.Warning && l.Message.Contains($"\"{badKey}\"", StringComparison.Ordinal));
        // The backup lives outside the store, which every flush rewrites.
        Assert.Equal(PersistentData.GetStoredKeys().Order(StringComparer.Ordinal), Store.Keys.Order(StringComparer.Ordinal));

        Assert.Equal(badKey == "SAVE_DATA" ? 0 : 3, SaveController.data.corruptionLevel);
        // This check runs the other way round from its neighbours: the readable settings leave
        // musicOn out and so give false, while the fallback record has it on.
        Assert.Equal(badKey == "SETTINGS_DATA", SaveController.Settings.musicOn);
        Assert.Equal(badKey == "INVENTORY_DATA" ? [1] : [1, 2], SaveController.inventoryData.acquiredTools);
        Assert.Equal(badKey == "PLAYER_DATA" ? 0 : 1, SaveController.Player.SkinsData.staffSkin);
        // When the world document is lost, GetBuildingSave creates a new entry for index 4, whose
        // l is 0.
        Assert.Equal(badKey == "world" ? 0 : 2, SaveController.Level.GetBuildingSave(4).l);
    }

    /// <summary>
    /// Taking 3 from an empty count is ignored, but taking 3 from 2 gives -1, so the result is not
    /// held at zero. Adding 0 still raises an event, reported as not positive. Sheep and Unset have
    /// no stored count: they answer -1 and raise nothing.
    /// </summary>
    [Theory]
    [InlineData(LootElement.Type.Stone, 0, -3, 0, false)]
    [InlineData(LootElement.Type.Stone, 2, -3, -1, true)]
    [InlineData(LootElement.Type.Wood, 0, 5, 5, true)]
    [InlineData(LootElement.Type.Fish, 4, 0, 4, true)]
    [InlineData(LootElement.Type.Sheep, 0, 1, -1, false)]
    [InlineData(LootElement.Type.Unset, 0, 1, -1, false)]
    public void AddResourceChangesStoredCountsOnlyAndReportsTheDirection(LootElement.Type type, int start, int amount, int expected, bool raises)
    {
        var inventory = SaveController.inventoryData;
        if (start > 0) inventory.AddResource(type, start);
        // Seeding the starting amount raises an event of its own, which must be dropped before the
        // measured call.
        _resourceEvents.Clear();

        inventory.AddResource(type, amount, save: true);

        Assert.Equal(expected, inventory.GetResourceCount(type));
        Assert.Equal(raises ? [(type, amount > 0)] : [], _resourceEvents);
    }

    [Fact]
    public void AddResourceDoesNotStore()
    {
        // Initialize writes the inventory first, so there is a stored text that a write of the new
        // wood count would alter.
        SaveController.Initialize();
        var before = Store.GetString("INVENTORY_DATA");
        SaveController.inventoryData.AddResource(LootElement.Type.Wood, 3, save: true);
        Assert.Equal(before, Store.GetString("INVENTORY_DATA"));
    }

    /// <summary>
    /// A missing or null list gives the starting [1], while a stored list is kept as it is, even
    /// when empty. HasTool still answers true for the axe with [2, 3] or [], so code must ask
    /// HasTool and not search the list.
    /// </summary>
    [Theory]
    [InlineData("""{"wood":4}""", new[] { 1 })]
    [InlineData("""{"acquiredTools":null,"wood":4}""", new[] { 1 })]
    [InlineData("""{"acquiredTools":[2,3],"wood":4}""", new[] { 2, 3 })]
    [InlineData("""{"acquiredTools":[],"wood":4}""", new int[0])]
    [InlineData("""{"acquiredTools":[1,3],"wood":4}""", new[] { 1, 3 })]
    public void StoredToolsReadExactlyAndTheStartingAxeIsNeverLost(string stored, int[] expected)
    {
        Store.SetString("INVENTORY_DATA", stored);
        SaveController.Initialize();
        var inventory = SaveController.inventoryData;

        Assert.Equal(expected, inventory.acquiredTools);
        Assert.Equal(4, inventory.wood);
        Assert.True(inventory.HasTool(ToolType.Axe));
        foreach (var tool in new[] { ToolType.Pickaxe, ToolType.Sickle })
            Assert.Equal(expected.Contains((int)tool), inventory.HasTool(tool));
    }

    [Fact]
    public void ToolsAreAddedOnceAndOnlyANewToolIsAnnounced()
    {
        var added = new List<ToolType>();
        GameEvents.OnToolAdded += added.Add;
        var inventory = SaveController.inventoryData;

        // The axe is in a fresh inventory from the start, so adding it announces nothing. Of the
        // two sickle calls only the first changes the list.
        inventory.AddTool(ToolType.Axe);
        inventory.AddTool(ToolType.Sickle);
        inventory.AddTool(ToolType.Sickle);

        Assert.Equal([ToolType.Sickle], added);
        Assert.Equal([1, 3], inventory.acquiredTools);
    }

    /// <summary>
    /// A null marks a type that the starting inventory can already gather.
    /// </summary>
    [Theory]
    [InlineData(LootElement.Type.Wood, null)]
    [InlineData(LootElement.Type.CorruptedWood, null)]
    [InlineData(LootElement.Type.Fish, null)]
    [InlineData(LootElement.Type.Sheep, null)]
    [InlineData(LootElement.Type.Stone, ToolType.Pickaxe)]
    [InlineData(LootElement.Type.CorruptedStone, ToolType.Pickaxe)]
    [InlineData(LootElement.Type.Pumpkin, ToolType.Sickle)]
    [InlineData(LootElement.Type.CorruptedMushroom, ToolType.Sickle)]
    public void HasToolForNeedsTheRightTool(LootElement.Type type, ToolType? needed)
    {
        var inventory = SaveController.inventoryData;
        Assert.Equal(needed == null, inventory.HasToolFor(type));
        if (needed == null) return;
        // The wrong tool is added first, to show that HasToolFor looks for the particular tool and
        // not for any second one. For Stone the sickle changes nothing and the pickaxe then
        // unlocks it.
        inventory.AddTool(needed.Value == ToolType.Pickaxe ? ToolType.Sickle : ToolType.Pickaxe);
        Assert.False(inventory.HasToolFor(type));
        inventory.AddTool(needed.Value);
        Assert.True(inventory.HasToolFor(type));
    }

    [Fact]
    public void OnlyFishCountsCompletedTrades()
    {
        var inventory = SaveController.inventoryData;
        Assert.Equal(0, inventory.GetTradesCompleted(LootElement.Type.Fish));
        inventory.TradesData.fishTrades = 2;
        Assert.Equal(2, inventory.GetTradesCompleted(LootElement.Type.Fish));
        Assert.Equal(0, inventory.GetTradesCompleted(LootElement.Type.Wood));
    }

    [Fact]
    public void WithSavingDisabledNothingIsWritten()
    {
        // The flag holds back writing only. The 3 wood stay in memory and appear in the document
        // as soon as the flag is cleared and Save runs.
        GameManager.SavingDisabled = true;
        SaveController.Initialize();
        SaveController.inventoryData.AddResource(LootElement.Type.Wood, 3);
        SaveController.Save();
        SaveController.SaveInventoryData();

        Assert.False(Store.HasKey("INVENTORY_DATA"));
        Assert.Empty(PersistentData.GetStoredKeys());

        GameManager.SavingDisabled = false;
        SaveController.Save();
        Assert.Equal("""{"TradesData":{},"acquiredTools":[1],"wood":3}""", Store.GetString("INVENTORY_DATA"));
    }

    [Fact]
    public void UnlockingAStaffSkinEquipsOnlyANewOne()
    {
        var skins = new List<int>();
        GameEvents.OnStaffSkinChanged += skins.Add;
        SaveController.Initialize();
        var player = SaveController.Player;

        player.UnlockStaffSkin(2, autoEquip: false);
        // Skin 2 is already unlocked by the call before, so autoEquip has no effect here: the
        // equipped skin stays 0 and no event is raised.
        player.UnlockStaffSkin(2, autoEquip: true);
        Assert.Equal(0, player.SkinsData.staffSkin);
        Assert.Empty(skins);

        player.UnlockStaffSkin(1, autoEquip: true);
        Assert.Equal(1, player.SkinsData.staffSkin);
        Assert.Equal([1], skins);
        // Skins are kept in the order they were unlocked and are not sorted.
        Assert.Equal([0, 2, 1], player.SkinsData.unlockedStaffSkins);
    }

    [Fact]
    public void TogglingHapticsTellsTheHapticsAtOnceWithoutStoring()
    {
        SaveController.Initialize();
        var before = Store.GetString("SETTINGS_DATA");
        SaveController.Settings.ToggleHaptic(false);
        Assert.False(HapticFeedback.hapticEnabled);
        Assert.Equal(before, Store.GetString("SETTINGS_DATA"));
    }
}
