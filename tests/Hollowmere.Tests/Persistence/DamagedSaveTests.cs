/*
 * Puts damaged or odd save documents into a store, starts the save system and checks three things:
 * the values it ends up with, the warnings it logs and the backups it keeps. Most tests use the
 * base class's Store and call SaveController.Initialize directly; the building level test loads
 * the game as well. The last test works with real files and plays through several launches on the
 * same path. Results are read from the static SaveController, so they are meaningful only after
 * Initialize.
 */
using Hollowmere.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Storage;
using Hollowmere.Followers;
using Hollowmere.Persistence;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Persistence;

/// <summary>Damaged and out-of-range saves: the game starts, says what it found, and keeps what it can.</summary>
public class DamagedSaveTests : GameTest
{
    /// <summary>
    /// Each row misspells or adds one member name. A nested member is expected by its full path,
    /// with the position in the list, as in buildingSaves[0].lx.
    /// </summary>
    [Theory]
    [InlineData("SAVE_DATA", """{"corruptinnLevel":4,"appRated":true}""", "corruptinnLevel")]
    [InlineData("INVENTORY_DATA", """{"acquiredToods":[1,2],"wood":5}""", "acquiredToods")]
    [InlineData("PLAYER_DATA", """{"SkinsData":{"staffSkln":2,"unlockedStaffSkins":[0,2]}}""", "SkinsData.staffSkln")]
    [InlineData("world", """{"buildingSaves":[{"index":2,"l":1,"lx":3}]}""", "buildingSaves[0].lx")]
    public void AMemberTheGameDoesNotKnowIsNamedInAWarningAndTheTextKeptAsABackup(string key, string text, string member)
    {
        Store.SetString(key, text);

        SaveController.Initialize();

        // Single also fails on a second warning, so one unknown member must not be reported twice.
        var warning = Assert.Single(Logged, l => l.Level == LogLevel.Warning);
        Assert.Contains($"\"{key}\"", warning.Message);
        Assert.Contains($"\"{member}\"", warning.Message);
        // The backup must hold the text exactly as it was stored, unknown member included, since
        // the loaded data has no place for that value.
        Assert.Equal([(key, text)], Store.KeptBackups);
        // The rest of the document is read as it stands; the unknown member's value is at its default.
        Assert.Equal(0, SaveController.data.corruptionLevel);
        if (key == "SAVE_DATA") Assert.True(SaveController.data.appRated);
        if (key == "INVENTORY_DATA") Assert.Equal(5, SaveController.inventoryData.wood);
        if (key == "PLAYER_DATA") Assert.Equal([0, 2], SaveController.Player.SkinsData.unlockedStaffSkins);
        if (key == "world") Assert.Equal(1, SaveController.Level.GetBuildingSave(2).l);
    }

    // Each bad value is one warning: the tool list holds four, the skin list two.
    public static TheoryData<string, string, string, int, Func<bool>> OutOfRange => new()
    {
        { "SAVE_DATA", """{"corruptionLevel":2147483647}""", "corruptionLevel", 1, () => SaveController.data.corruptionLevel == SaveController.MAX_LEVEL },
        { "SAVE_DATA", """{"corruptionLevel":-4}""", "corruptionLevel", 1, () => SaveController.data.corruptionLevel == 0 },
        { "SAVE_DATA", """{"appRateShownAtLevel":-1}""", "appRateShownAtLevel", 1, () => SaveController.data.appRateShownAtLevel == 0 },
        { "INVENTORY_DATA", """{"acquiredTools":[1],"wood":-7}""", "wood", 1, () => SaveController.inventoryData.wood == 0 },
        { "INVENTORY_DATA", """{"acquiredTools":[1],"fish":-1}""", "fish", 1, () => SaveController.inventoryData.fish == 0 },
        { "INVENTORY_DATA", """{"acquiredTools":[1],"TradesData":{"fishTrades":-3}}""", "fishTrades", 1, () => SaveController.inventoryData.TradesData.fishTrades == 0 },
        { "INVENTORY_DATA", """{"acquiredTools":[1,-1,0,99,2,2]}""", "acquiredTools", 4, () => SaveController.inventoryData.acquiredTools.SequenceEqual([1, 2]) },
        { "PLAYER_DATA", """{"SkinsData":{"staffSkin":-2,"unlockedStaffSkins":[0]}}""", "staffSkin", 1, () => SaveController.Player.SkinsData.staffSkin == 0 },
        { "PLAYER_DATA", """{"SkinsData":{"unlockedStaffSkins":[0,-5,0]}}""", "unlockedStaffSkins", 2, () => SaveController.Player.SkinsData.unlockedStaffSkins.SequenceEqual([0]) },
        { "world", """{"buildingSaves":[{"index":2,"l":-3}]}""", "buildingSaves[0].l", 1, () => SaveController.Level.GetBuildingSave(2).l == 0 },
        { "world", """{"buildingSaves":[{"index":2,"l":1,"req":[{"type":1,"amount":-5}]}]}""", "buildingSaves[0].req[0]", 1, () => SaveController.Level.GetBuildingSave(2).req[0].amount == 0 },
        { "world", """{"followerSaves":[{"index":3,"s":99}]}""", "followerSaves[0].s", 1, () => SaveController.Level.GetFollowerSave(3).s == Follower.State.Idle },
        { "world", """{"followerSaves":[{"index":3,"workBuildingId":-9}]}""", "workBuildingId", 1, () => SaveController.Level.GetFollowerSave(3).workBuildingId == -1 },
        { "world", """{"followerSaves":[{"index":3,"exhaustionReq":{"type":77,"amount":2}}]}""", "exhaustionReq", 1, () => SaveController.Level.GetFollowerSave(3).exhaustionReq.amount == 0 },
    };

    /// <summary>
    /// Each row gives a document, the member the warnings must name, how many warnings to expect,
    /// and a check of the clamped value.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void ASavedValueOutOfRangeIsClampedWithOneWarning(string key, string text, string member, int warningCount, Func<bool> clamped)
    {
        Store.SetString(key, text);

        SaveController.Initialize();

        // The check is a delegate because the rows are built before the document is loaded; it
        // reads SaveController only when called here.
        Assert.True(clamped());
        var warnings = Logged.Where(l => l.Level == LogLevel.Warning).ToList();
        // The count is per bad entry, not per document: in [1,-1,0,99,2,2] the entries -1, 0, 99
        // and the second 2 each give a warning, and [1, 2] remains.
        Assert.Equal(warningCount, warnings.Count);
        Assert.All(warnings, w => Assert.Contains($"\"{key}\" ", w.Message));
        Assert.All(warnings, w => Assert.Contains(member, w.Message));
        // Only damage is backed up; an odd value that parsed is clamped and saved as clamped.
        Assert.Empty(Store.KeptBackups);
    }

    /// <summary>
    /// The highest level of a building is the number of its requirements, which belongs to the
    /// content and not to the save. The test therefore loads the game and takes the expected level
    /// from the building's own data, so it does not depend on how many levels the content defines.
    /// </summary>
    [Fact]
    public void ABuildingLevelPastItsLastLevelIsReadAsFinished()
    {
        Store.SetString("world", """{"buildingSaves":[{"index":2,"l":100}]}""");
        LoadGame();
        var sawmill = The.WorldController!.GetBuildingByElementId(2)!;
        Assert.Equal(sawmill.data.requirements.Count, sawmill.Level);
        Assert.Contains(Logged, l => l.Level == LogLevel.Warning && l.Message.Contains("stored level 100", StringComparison.Ordinal));
    }

    [Fact]
    public void ACountAtTheLargestIntStaysThereInsteadOfWrapping()
    {
        var inventory = SaveController.inventoryData;
        // One below the limit, so that adding 5 must cross it: plain int arithmetic would wrap to
        // -2147483645.
        inventory.wood = int.MaxValue - 1;
        inventory.AddResource(LootElement.Type.Wood, 5);
        Assert.Equal(int.MaxValue, inventory.wood);
    }

    [Fact]
    public void AHugeBadValueIsShownInTheLogOnlyByItsStart()
    {
        // A string where a number belongs, a million characters long, makes the document
        // unreadable and tempts the log to repeat it all.
        Store.SetString("SAVE_DATA", "{\"corruptionLevel\":\"" + new string('x', 1_000_000) + "\"}");
        SaveController.Initialize();
        var warning = Assert.Single(Logged, l => l.Level == LogLevel.Warning);
        // The limit covers the whole message, including the words around the quoted start of the
        // value.
        Assert.InRange(warning.Message.Length, 1, 600);
        Assert.Single(Store.KeptBackups);
        // The store is left with an empty document, so the bad text lives on only in the backup
        // and is not met again at the next start.
        Assert.Equal("{}", Store.GetString("SAVE_DATA"));
    }

    /// <summary>
    /// Each Relaunch with a new FilePreferenceStore on the same path, up to the Quit after it,
    /// stands for one launch of the game. The order matters: the first launch saves progress and
    /// the second reads it well, which creates the last-good copy. Only then can damage to the file
    /// be survived. The two damaged documents come last.
    /// </summary>
    [Fact]
    public void OneDamagedByteInTheStoreFileCostsNoProgressAndASecondFailureKeepsBothBackups()
    {
        var folder = Directory.CreateTempSubdirectory("hollowmere-damaged-");
        try
        {
            var path = Path.Combine(folder.FullName, FilePreferenceStore.FILE_NAME);
            Relaunch(new FilePreferenceStore(path));
            SaveController.Initialize();
            SaveController.data.corruptionLevel = 3;
            SaveController.inventoryData.wood = 40;
            SaveController.Save();
            Runner.World.Quit();

            Relaunch(new FilePreferenceStore(path)); // a good read: the last-good copy is kept
            SaveController.Initialize();
            Runner.World.Quit();

            // One byte of the store's own structure goes bad: the file no longer parses.
            var bytes = File.ReadAllBytes(path);
            // Only the first brace is replaced. That is enough to break the structure of the file
            // while its length and all other bytes stay the same.
            bytes[Array.IndexOf(bytes, (byte)'{')] = (byte)'<';
            File.WriteAllBytes(path, bytes);
            // Kept in a variable, unlike the other launches, because the test asks this store
            // afterwards whether it fell back on the last-good copy.
            var store = new FilePreferenceStore(path);
            Relaunch(store);
            SaveController.Initialize();
            Assert.True(store.RestoredFromLastGood);
            Assert.Equal(3, SaveController.data.corruptionLevel);
            Assert.Equal(40, SaveController.inventoryData.wood);
            Runner.World.Quit();

            // Two damaged documents in two runs: each is kept, neither over the other.
            foreach (var damaged in new[] { "{\"corruptionLevel\":", "{\"corruptionLevel\":[" })
            {
                // Here the damage goes in through the store itself, so the file parses and only
                // the document inside it is broken. This exercises the backup of a document, not
                // the recovery of the file.
                var s = new FilePreferenceStore(path);
                s.SetString("SAVE_DATA", damaged);
                s.Save();
                Relaunch(new FilePreferenceStore(path));
                SaveController.Initialize();
                Runner.World.Quit();
            }
            var backups = Directory.GetFiles(Path.Combine(folder.FullName, FilePreferenceStore.BACKUP_FOLDER), "SAVE_DATA-*").Select(File.ReadAllText);
            // Two entries prove that the second backup did not overwrite the first. Sorting makes
            // the comparison independent of the order in which the files are listed; the shorter
            // text comes first because it is the beginning of the other.
            Assert.Equal(["{\"corruptionLevel\":", "{\"corruptionLevel\":["], backups.Order(StringComparer.Ordinal));
        }
        finally
        {
            // Runs after a failed assertion too, so no run leaves its folder behind.
            folder.Delete(recursive: true);
        }
    }
}
