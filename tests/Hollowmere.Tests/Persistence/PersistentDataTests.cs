/*
 * Pins the JSON text that PersistentData writes for the save records and the values it gives when
 * reading them back. Members equal to their type default are left out on writing, so reading has
 * to turn an absent member into that type default, with lists and sub-objects as the exceptions
 * tested here. The later tests go through the key-value store: loading by key, the STORED_KEYS
 * list that grows with each new key, and a save that fails without harming the old text.
 */
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Followers;
using Hollowmere.Persistence;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Persistence;

public class PersistentDataTests : GameTest
{
    /// <summary>
    /// Each row pairs a newly constructed record with its whole text. Values such as hapticsOn
    /// appear because the constructor's true differs from the type default of false, and TradesData
    /// appears even with nothing inside it.
    /// </summary>
    public static TheoryData<object, string> FreshDocuments => new()
    {
        { new SaveController.Data(), "{}" },
        { new SaveController.SettingsData(), """{"hapticsOn":true,"musicOn":true,"soundsOn":true}""" },
        { new SaveController.InventoryData(), """{"TradesData":{},"acquiredTools":[1]}""" },
        { new SaveController.PlayerData(), """{"SkinsData":{"unlockedStaffSkins":[0]}}""" },
        { new LevelSave(), """{"buildingMap":{},"buildingSaves":[],"followerMap":{},"followerSaves":[],"gatherableSaves":[],"gatherablesMap":{}}""" },
    };

    [Theory]
    [MemberData(nameof(FreshDocuments))]
    public void FreshRecordsAreWrittenExactly(object record, string expected)
    {
        Assert.Equal(expected, PersistentData.Serialize(record));
    }

    [Fact]
    public void FilledRecordsAreWrittenCompactInOrdinalNameOrderWithoutDefaults()
    {
        // The stone count is assigned 0 and still stays out of the text, since omission goes by
        // value and not by whether a member was set. Ordinal order puts the capital T of
        // TradesData before the small a of acquiredTools.
        var inventory = new SaveController.InventoryData { wood = 12, stone = 0, fish = 3, corruptedWood = 7 };
        inventory.acquiredTools.Add((int)ToolType.Sickle);
        inventory.TradesData.fishTrades = 2;
        Assert.Equal("""{"TradesData":{"fishTrades":2},"acquiredTools":[1,3],"corruptedWood":7,"fish":3,"wood":12}""",
            PersistentData.Serialize(inventory));

        // Ordinal comparison also decides this order: after the shared "appRate", the capital S of
        // appRateShownAtLevel sorts before the small d of appRated.
        var data = new SaveController.Data { appRated = true, appRateShownAtLevel = 3, corruptionLevel = 4 };
        Assert.Equal("""{"appRateShownAtLevel":3,"appRated":true,"corruptionLevel":4}""", PersistentData.Serialize(data));

        var player = new SaveController.PlayerData { visitedComingSoonIsland = true };
        player.UnlockStaffSkin(2, autoEquip: true);
        Assert.Equal("""{"SkinsData":{"staffSkin":2,"unlockedStaffSkins":[0,2]},"visitedComingSoonIsland":true}""", PersistentData.Serialize(player));
    }

    [Fact]
    public void LevelSaveWritesListsAndMapsWithTheSameEntries()
    {
        var level = new LevelSave();
        var building = level.GetBuildingSave(3);
        building.l = 2;
        building.req.Add(new BuildingData.ResourceRequirements(LootElement.Type.Stone, 5));
        level.GetFollowerSave(7);
        // The entry must exist first, because SetFollowerState ignores an unknown index. The call
        // replaces the starting workBuildingId of -1 with 0, so the member vanishes from the text
        // of follower 7 but stays in that of follower 8.
        level.SetFollowerState(7, Follower.State.Working, new BuildingData.ResourceRequirements(LootElement.Type.Wood, 4), 0);
        level.GetFollowerSave(8);

        const string entryB = """{"index":3,"l":2,"req":[{"amount":5,"type":2}]}""";
        const string entryF7 = """{"exhaustionReq":{"amount":4,"type":1},"index":7,"s":4}""";
        const string entryF8 = """{"index":8,"workBuildingId":-1}""";
        Assert.Equal(
            "{\"buildingMap\":{\"3\":" + entryB + "},\"buildingSaves\":[" + entryB + "],\"followerMap\":{\"7\":" + entryF7 + ",\"8\":" + entryF8
            + "},\"followerSaves\":[" + entryF7 + "," + entryF8 + "],\"gatherableSaves\":[],\"gatherablesMap\":{}}",
            PersistentData.Serialize(level));
    }

    /// <summary>
    /// The texts are already in the written form, with sorted names, no spaces and no default
    /// values. Any other form would read correctly and still fail the comparison.
    /// </summary>
    [Theory]
    [InlineData("""{"appRateShownAtLevel":3,"appRated":true,"corruptionLevel":4}""")]
    [InlineData("""{"TradesData":{"fishTrades":2},"acquiredTools":[1,3],"corruptedWood":7,"fish":3,"wood":12}""")]
    [InlineData("""{"SkinsData":{"staffSkin":2,"unlockedStaffSkins":[0,2]},"visitedComingSoonIsland":true}""")]
    [InlineData("""{"buildingMap":{"3":{"index":3,"l":2,"req":[{"amount":5,"type":2}]}},"buildingSaves":[{"index":3,"l":2,"req":[{"amount":5,"type":2}]}],"followerMap":{},"followerSaves":[],"gatherableSaves":[{"h":2,"index":4,"ts":1767225600}],"gatherablesMap":{"4":{"h":2,"index":4,"ts":1767225600}}}""")]
    public void StoredDocumentsReadBackExactlyAsWritten(string text)
    {
        // Picks the record type by a member name found in just one of the sample texts, with Data
        // as the remaining case. The level text needs OnLoad so that the maps written back are the
        // ones rebuilt from the lists.
        object record = text.Contains("TradesData") ? PersistentData.Deserialize<SaveController.InventoryData>(text)
            : text.Contains("SkinsData") ? PersistentData.Deserialize<SaveController.PlayerData>(text)
            : text.Contains("buildingMap") ? PersistentData.Deserialize<LevelSave>(text).OnLoad()
            : PersistentData.Deserialize<SaveController.Data>(text);
        Assert.Equal(text, PersistentData.Serialize(record));
    }

    [Fact]
    public void ReadingAnEmptyObjectGivesTypeDefaultsNotConstructorDefaults()
    {
        // The writer drops false, so a missing member has to read as false. If the constructor's
        // true were kept, a player who had switched the music off would find it on again after a
        // restart.
        var settings = PersistentData.Deserialize<SaveController.SettingsData>("{}");
        Assert.False(settings.musicOn);
        Assert.False(settings.soundsOn);
        Assert.False(settings.hapticsOn);

        // The same rule holds here: a stored building of 0 is left out, so absence must read as 0
        // and not as the constructor's -1.
        var follower = PersistentData.Deserialize<LevelSave.FollowerSave>("""{"index":2}""");
        Assert.Equal(0, follower.workBuildingId);
    }

    [Fact]
    public void StoredListsReplaceConstructorListsAndAbsentListsReadEmptyButTheStartingAxe()
    {
        // The stored list takes the place of the constructor's [1]. Appending to it would give [1,
        // 2, 3].
        var inventory = PersistentData.Deserialize<SaveController.InventoryData>("""{"acquiredTools":[2,3]}""");
        Assert.Equal([2, 3], inventory.acquiredTools);

        // The tools list is the one with a starting value: an older document without it still owns the axe.
        var noTools = PersistentData.Deserialize<SaveController.InventoryData>("""{"wood":1}""");
        Assert.Equal([1], noTools.acquiredTools);

        // Lists missing from the text come back empty and not null, including req inside a
        // building entry, so callers can enumerate them without a check.
        var oldWorld = PersistentData.Deserialize<LevelSave>("""{"buildingSaves":[{"index":1}]}""").OnLoad();
        Assert.Empty(oldWorld.followerSaves);
        Assert.Empty(oldWorld.gatherablesMap);
        Assert.Empty(oldWorld.buildingSaves[0].req);
        Assert.Same(oldWorld.buildingSaves[0], oldWorld.buildingMap[1]);
    }

    [Fact]
    public void ReadOnlySubObjectsAreFilledInPlaceOrKeptWhenAbsent()
    {
        // The constructor already put skin 0 in the list, so filling the sub-object must replace
        // the list's content. Adding to it would give [0, 0, 1].
        var player = PersistentData.Deserialize<SaveController.PlayerData>("""{"SkinsData":{"staffSkin":1,"unlockedStaffSkins":[0,1]}}""");
        Assert.Equal(1, player.SkinsData.staffSkin);
        Assert.Equal([0, 1], player.SkinsData.unlockedStaffSkins);

        var withoutSkins = PersistentData.Deserialize<SaveController.PlayerData>("""{"visitedComingSoonIsland":true}""");
        Assert.Equal([0], withoutSkins.SkinsData.unlockedStaffSkins);

        var trades = PersistentData.Deserialize<SaveController.InventoryData>("""{"TradesData":{"fishTrades":5}}""");
        Assert.Equal(5, trades.GetTradesCompleted(LootElement.Type.Fish));
    }

    [Fact]
    public void LoadJsonDataOfAnAbsentKeyGivesConstructorDefaultsButWithoutDefaultGivesTypeDefaults()
    {
        // With no stored text there is nothing to decode, so the record comes from its constructor
        // and the three settings are on.
        var withDefault = PersistentData.LoadJsonData<SaveController.SettingsData>("SETTINGS_DATA");
        Assert.True(withDefault.musicOn && withDefault.soundsOn && withDefault.hapticsOn);

        var withoutDefault = PersistentData.LoadJsonDataWithoutDefault<SaveController.SettingsData>("SETTINGS_DATA");
        Assert.False(withoutDefault.musicOn || withoutDefault.soundsOn || withoutDefault.hapticsOn);

        // Once the key exists, the same method follows the decoding rule, and the absent soundsOn
        // reads as false although the constructor sets it to true.
        Store.SetString("SETTINGS_DATA", """{"musicOn":true}""");
        var stored = PersistentData.LoadJsonData<SaveController.SettingsData>("SETTINGS_DATA");
        Assert.True(stored.musicOn);
        Assert.False(stored.soundsOn);
    }

    /// <summary>
    /// The rows cover empty text, a JSON null, a cut-off document, a root of the wrong kind, a
    /// member of the wrong type and a second document after the first. Assert.Throws accepts only
    /// the exact exception type, so a parser exception that was not converted would fail the test.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("""{"appRated":tr""")]
    [InlineData("[1,2]")]
    [InlineData("\"SAVE\"")]
    [InlineData("""{"corruptionLevel":"high"}""")]
    [InlineData("""{} {}""")]
    public void UndecodableTextIsReportedAsADecodingFailure(string text)
    {
        Assert.Throws<JsonDecodeException>(() => PersistentData.Deserialize<SaveController.Data>(text));
    }

    [Fact]
    public void StoredKeysListNamesEachKeyOnceInOrderOfFirstWrite()
    {
        // The list of keys is itself a stored document, so the first save records its own key and
        // then STORED_KEYS. Later keys follow these two.
        PersistentData.SaveJsonData(new SaveController.Data(), "SAVE_DATA");
        Assert.Equal("""["SAVE_DATA","STORED_KEYS"]""", Store.GetString(PersistentData.STORED_KEYS));

        PersistentData.SaveJsonData(new SaveController.InventoryData(), "INVENTORY_DATA");
        PersistentData.SaveJsonData(new SaveController.Data(), "SAVE_DATA");
        PersistentData.SetInt("QUALITY_SETTINGS", 2);
        PersistentData.SetInt("QUALITY_SETTINGS", 1);
        Assert.Equal("""["SAVE_DATA","STORED_KEYS","INVENTORY_DATA","QUALITY_SETTINGS"]""", Store.GetString(PersistentData.STORED_KEYS));

        // Deleting a key removes its name from the store but not from this list, which records
        // what has been written.
        PersistentData.DeleteKey("SAVE_DATA");
        Assert.Equal(["SAVE_DATA", "STORED_KEYS", "INVENTORY_DATA", "QUALITY_SETTINGS"], PersistentData.GetStoredKeys());

        PersistentData.ClearStoredKeys();
        Assert.Empty(PersistentData.GetStoredKeys());
        Assert.False(Store.HasKey(PersistentData.STORED_KEYS));
    }

    [Fact]
    public void RecordThatCannotBeEncodedLeavesTheStoredDocumentIntact()
    {
        // The old value need not be JSON, as it is only compared as raw text. A failed encoding
        // must show in the return value and the log, and must leave both this text and the key
        // list alone.
        Store.SetString("BROKEN", "old text");
        Assert.False(PersistentData.SaveJsonData(new ThrowingRecord(), "BROKEN"));
        Assert.Equal("old text", Store.GetString("BROKEN"));
        Assert.DoesNotContain("BROKEN", PersistentData.GetStoredKeys());
        Assert.Contains(Logged, l => l.Message.Contains("\"BROKEN\"", StringComparison.Ordinal));
    }

    private sealed class ThrowingRecord
    {
        /// <summary>
        /// The serializer calls this getter while it builds the text, so the failure comes in the
        /// middle of encoding.
        /// </summary>
        public int Value => throw new InvalidOperationException("not ready");
    }
}
