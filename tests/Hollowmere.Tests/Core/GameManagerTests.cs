/*
 * Tests the game manager's life cycle: creation and first frame, start and return reveals, saving
 * on focus loss and quit, and the rating popup. LoadGame can stop before the first frame, which
 * lets a test check or change what creation left before the start logic runs. Relaunch then stands
 * for a new process, over the same store or a fresh one on the same folder. Static state such as
 * SavingDisabled, SaveController and the remote configuration is shared with the game, so tests
 * set it directly and read results back from it or from the stored documents.
 */
using Hollowmere.Engine.Rendering;
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Storage;
using Hollowmere.Followers;
using Hollowmere.Persistence;
using Hollowmere.Player;
using Hollowmere.Platform;
using Hollowmere.Publisher;
using Hollowmere.Quality;
using Hollowmere.Tests.Support;
using Hollowmere.Util;

namespace Hollowmere.Tests.Core;

public class GameManagerTests : GameTest
{
    [Fact]
    public void CreationSetsUpTheStoreThePlayerAndTheCameraThenStartRunsTheWorld()
    {
        Store.SetString("SAVE_DATA", """{"corruptionLevel":2}""");
        // Static, so it could survive from an earlier scene that ended in the middle of a
        // level-up; creation has to clear it or nothing would be saved again.
        GameManager.SavingDisabled = true;
        // A creator left over from an earlier scene must not be in this game's population.
        var stale = new GameObject("StaleCreator", Runner.World).AddComponent<FollowerCreator>();

        // Holding back the first frame separates what creation does from what the start does; the
        // two groups of checks below depend on that split.
        LoadGame(runFirstFrame: false);

        Assert.False(GameManager.SavingDisabled);
        Assert.True(SaveController.IsInitialized);
        Assert.Equal(GameManager.PLAYER_SPAWN_POSITION, The.Player!.Transform.Position);
        // The camera follows the character's transform, not that of the player object that carries
        // it.
        Assert.Same(The.Player.character!.Transform, The.CameraController!.GetVirtualCamera(GameCamera.Player)!.Follow);
        Assert.Equal(GameCamera.Player, The.CameraController.ActiveCamera);
        Assert.NotNull(The.CorruptionController);
        var population = FollowerManager.Instance;
        Assert.DoesNotContain(stale, population.Creators);
        Assert.Empty(population.ActiveFollowers);
        var sawmill = The.WorldController!.GetBuildingByElementId(2)!;
        // The requirement is 0 after creation and 1 after the first frame, so code that runs in
        // between must not rely on it.
        Assert.Equal(0, sawmill.GetLevelRequirement());

        Runner.Step();

        Assert.Equal(2, The.CorruptionController!.Level);
        Assert.NotEmpty(population.Creators);
        Assert.All(population.Creators, c => Assert.NotNull(c.Follower));
        // One active follower per creator: none is missing and none is spawned twice.
        Assert.Equal(population.Creators.Count, population.ActiveFollowers.Count);
        Assert.Equal(1, The.WorldController.StructureStarts);
        Assert.Equal(1, sawmill.GetLevelRequirement());
        Assert.True(sawmill.IsLocked());
    }

    [Fact]
    public void OneTimeSetUpRunsOncePerProcessAndThePoolHolderOutlivesSceneLoads()
    {
        LoadGame();
        var holder = PoolManager.PoolHolder;
        Runner.World.Scenes.Load(GameScenes.GAME);
        Runner.Step();

        Assert.Equal(GameQuality.GetUserQualitySettingsIndex(), QualityLevels.Current);
        Assert.NotNull(holder);
        Assert.True(holder!);
        // The holder taken before the second load must be the very one the pool still reports, so
        // the new scene has not replaced it.
        Assert.Same(holder, PoolManager.PoolHolder);
        Assert.Equal(PoolManager.HOLDER_NAME, holder!.Name);
        Assert.Equal(60, Runner.World.Time.TargetFrameRate);
    }

    /// <summary>
    /// The packs start at level 3 or above: 2 gives no enable, while 3 and 5 give exactly one.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(5, 1)]
    public void ResourcePacksStartFromTheRemoteCauldronLevel(int cauldronLevel, int enables)
    {
        LoadGame(runFirstFrame: false);
        // Set between creation and the first frame, because the start is where the level is read.
        The.Cauldron!.Level = cauldronLevel;
        Runner.Step();
        Assert.Equal(enables, The.WorldController!.ResourcePackEnables);
    }

    [Fact]
    public void FirstLaunchReportsLevelZeroOnceBeforeTheFirstSave()
    {
        // The loading scene lets the game scene in only once the publisher SDK is initialised.
        Tarnwick.initialized = true;
        var native = (DesktopNativePlugin)PublisherPlatform.Native;
        // Starts as true so that the test fails if the event is never sent.
        bool storedWhenSent = true;
        native.Called += call =>
        {
            // Looks into the store at the very moment of the call; after LoadGame the save exists
            // and the order could no longer be told.
            if (call.Method == "SendEvent" && (string)call.Args[0] == "level_start") storedWhenSent = Store.HasKey("SAVE_DATA");
        };

        LoadGame();
        Assert.Equal(["level_start"], native.SentEventNames());
        Assert.Contains("\"level\":0,\"stage\":0", native.LastEventJson("level_start"));
        Assert.False(storedWhenSent);

        var store = Store;
        // The same store now holds a save, which marks this as a later launch, so no level-zero
        // event may follow.
        Relaunch(store);
        Tarnwick.initialized = true;
        LoadGame();
        Assert.Empty(((DesktopNativePlugin)PublisherPlatform.Native).SentEventNames());
    }

    /// <summary>A store whose last run saved <paramref name="secondsAgo"/> before this one starts (0: never saved).</summary>
    private void StoreEarlierRun(int cauldronLevel, int revealedLevel, int secondsAgo)
    {
        // UnixTime is cut to whole seconds before the subtraction, so 60 stores a time one minute
        // before the current second.
        long saved = secondsAgo == 0 ? 0 : (long)Runner.Clock.UnixTime - secondsAgo;
        Store.SetString(LevelSave.KEY, $$"""{"buildingSaves":[{"index":1,"l":{{cauldronLevel}},"req":[]}]}""");
        Store.SetString(SaveController.SAVE_DATA, $$"""{"corruptionLevel":{{cauldronLevel}}}""");
        // A negative level leaves the field out of the JSON altogether, so the record loads with
        // null and not with a number.
        var revealed = revealedLevel < 0 ? "" : $",\"revealedLevel\":{revealedLevel}";
        Store.SetString(SaveController.PLAYER_DATA, $$"""{"lastSaveTime":{{saved}}{{revealed}}}""");
    }

    [Fact]
    public void ObjectsRevealedAtStartArePannedWithControlsOff()
    {
        // The level was already revealed, so it is the hour's absence that makes this start pan.
        StoreEarlierRun(cauldronLevel: 15, revealedLevel: 15, secondsAgo: 3600);
        LoadGame(runFirstFrame: false);
        var target = CountingReveal.Make();
        // Queued before the first frame, so the start finds it together with the island's own
        // reveals.
        The.CorruptionController!.AddToReveal(target);

        Runner.Step();
        Assert.False(Controls.Enabled);
        Runner.Run(0.4f);
        Assert.Equal(0, target.Reveals); // the pan waits 0.45 s first
        // The island's own reveals (the shrine at this level) come first, the queued one last.
        Assert.True(Runner.RunUntil(() => target.Reveals == 1, 600));
        Assert.False(Controls.Enabled);
        Runner.Run(2.1f);
        Assert.False(Controls.Enabled); // back on the player, the pan still waits 0.75 s
        // Controls must return between 2.1 s and 2.9 s after the queued reveal began: not as soon
        // as the camera is back, but after the closing wait.
        Runner.Run(0.8f);
        Assert.True(Controls.Enabled);
    }

    /// <summary>
    /// The start pans if the level is above the recorded one, or if the last save is at least 1800
    /// s old. 1799 does not pan and 1800 does; a save time of 0 counts as no absence, and a missing
    /// record does not count as being behind.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, false)] // a first launch: the tutorial introduces the island
    [InlineData(1, 1, 60, false)] // shown in the last run, which saved a minute ago
    [InlineData(1, 1, 1799, false)]
    [InlineData(1, 1, 1800, true)]
    [InlineData(2, 1, 60, true)] // the level-up's pan was cut short by quitting
    [InlineData(0, 0, 7200, true)]
    [InlineData(2, -1, 60, false)] // none recorded (a save from before the pans were): only a long absence replays
    public void TheStartPansOverTheLevelsRevealWhenItIsNewOrAfterALongAbsenceAndOnlyOnce(int level, int revealed, int secondsAgo, bool pans)
    {
        StoreEarlierRun(level, revealed, secondsAgo);
        LoadGame();
        Runner.Step();
        Assert.Equal(pans, !Controls.Enabled);
        Runner.Run(12f);
        Assert.True(Controls.Enabled); // a pan gives back the controls it took
        // A pan records the level it showed, so (2, 1, 60) ends with 2. Without a pan the record
        // stays as loaded, which is null where the field was left out.
        Assert.Equal(pans ? level : revealed < 0 ? null : revealed, SaveController.Player.revealedLevel);

        // Once shown, a quick relaunch does not pan again.
        Runner.World.Quit();
        // Quitting has stored a new save time and the revealed level, so neither reason to pan
        // holds any more, even for the rows that panned because of a long absence.
        Relaunch(Store);
        LoadGame();
        Runner.Step();
        Assert.True(Controls.Enabled);
    }

    [Fact]
    public void AnEmptyRevealLeavesTheControlsAlone()
    {
        LoadGame(runFirstFrame: false);
        // Turned off before the start runs: with nothing to reveal, the start may not switch on
        // controls that something else has taken.
        Controls.Enabled = false;
        Runner.Run(1f);
        Assert.False(Controls.Enabled);
    }

    /// <summary>
    /// The limit is the same 1800 s as at a start, but here the absence is the time without focus.
    /// The last row is well past it and still reveals nothing, because the controls are off.
    /// </summary>
    [Theory]
    [InlineData(1799, true, 0)]
    [InlineData(1800, true, 1)]
    [InlineData(7200, false, 0)]
    public void ALongAbsenceReplaysTheRevealOnlyWithControlsOn(double absence, bool controls, int reveals)
    {
        LoadGame();
        Runner.World.SetFocus(false);
        // Real time moves on only after focus is lost, so the whole skip counts as absence.
        Runner.SkipRealTime(absence);
        var target = CountingReveal.Make();
        The.CorruptionController!.AddToReveal(target);
        Controls.Enabled = controls;

        Runner.World.SetFocus(true);
        Runner.Run(3f);

        Assert.Equal(reveals, target.Reveals);
    }

    [Fact]
    public void WithTheSettingsOpenTheRevealWaitsForThemToClose()
    {
        // Revealed already and saved a minute ago, so the start itself does not pan and the reveal
        // can only come from the later absence.
        StoreEarlierRun(cauldronLevel: 15, revealedLevel: 15, secondsAgo: 60);
        LoadGame();
        The.UIGameplay!.OpenSettings();
        Runner.World.SetFocus(false);
        Runner.SkipRealTime(3600);
        var target = CountingReveal.Make();
        The.CorruptionController!.AddToReveal(target);

        Runner.World.SetFocus(true);
        // Three seconds are enough for a reveal when nothing blocks it, as the absence test shows,
        // so a count of 0 means it is being held back.
        Runner.Run(3f);
        Assert.Equal(0, target.Reveals);

        The.UIGameplay.CloseSettings();
        // Waits on the count instead of a fixed time, since at this level the island's own reveals
        // are played before the queued one.
        Assert.True(Runner.RunUntil(() => target.Reveals == 1, 600));
    }

    [Fact]
    public void LosingFocusSavesEverythingButNotDuringALevelUp()
    {
        LoadGame();
        SaveController.inventoryData.AddResource(LootElement.Type.Wood, 4);
        GameManager.SavingDisabled = true;
        Runner.World.SetFocus(false);
        Assert.DoesNotContain("wood", Store.GetString("INVENTORY_DATA"), StringComparison.Ordinal);

        // Focus has to come back first, so that the next loss is a new event, this time with
        // saving allowed.
        Runner.World.SetFocus(true);
        GameManager.SavingDisabled = false;
        Runner.World.SetFocus(false);
        Assert.Contains("\"wood\":4", Store.GetString("INVENTORY_DATA"), StringComparison.Ordinal);
        // Putting values into the store is not enough: no change may be left pending once focus is
        // gone.
        Assert.False(Store.IsDirty);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void QuittingStoresEverythingAsLosingFocusDoesButNotDuringALevelUp(bool levellingUp)
    {
        LoadGame();
        Runner.Run(1f);
        SaveController.inventoryData.AddResource(LootElement.Type.Wood, 4);
        GameManager.SavingDisabled = levellingUp;

        Runner.World.Quit();

        Assert.Equal(!levellingUp, Store.GetString("INVENTORY_DATA").Contains("\"wood\":4", StringComparison.Ordinal));
        // No time has been run since the quit, so GameTime.Now still gives the second in which the
        // save was stamped.
        if (!levellingUp) Assert.Contains($"\"lastSaveTime\":{GameTime.Now}", Store.GetString("PLAYER_DATA"), StringComparison.Ordinal);
        // Holds in both cases: even when the save is skipped, the store is left with nothing
        // pending.
        Assert.False(Store.IsDirty);
    }

    /// <summary>
    /// The level must be in the list and above the level last shown at, and the app not yet rated.
    /// Shown at 3 still allows 6, but shown at 6 refuses 3, so the test is "higher than" and not
    /// merely "different from".
    /// </summary>
    [Theory]
    [InlineData(false, 0, 3, true)]
    [InlineData(false, 0, 6, true)]
    [InlineData(false, 0, 4, false)]
    [InlineData(false, 3, 3, false)]
    [InlineData(false, 3, 6, true)]
    [InlineData(false, 6, 3, false)]
    [InlineData(true, 0, 3, false)]
    public void CanShowRateOnlyAtListedLevelsNotShownBeforeAndNotRated(bool rated, int shownAt, int level, bool expected)
    {
        Tarnwick.remoteConfig.rate_us_show_on_level = "3,6";
        SaveController.data.appRated = rated;
        SaveController.data.appRateShownAtLevel = shownAt;
        Assert.Equal(expected, GameManager.CanShowRate(level));
    }

    /// <summary>
    /// Level 3 stands in several of these settings and is still refused, so one bad entry rejects
    /// the whole list instead of being skipped. 99999999999 is numeric but too large for an int,
    /// and null must be handled like malformed text.
    /// </summary>
    [Theory]
    [InlineData("3,,6")]
    [InlineData("three")]
    [InlineData("")]
    [InlineData("3;6")]
    [InlineData("3,99999999999")]
    [InlineData(null)]
    public void ARateSettingThatIsNotAListOfNumbersHidesThePopupInsteadOfThrowing(string? setting)
    {
        Tarnwick.remoteConfig.rate_us_show_on_level = setting!;
        Assert.False(GameManager.CanShowRate(3));
    }

    [Fact]
    public void RateUsShowsOnceAtALevelAndNeverAfterRating()
    {
        LoadGame();
        Tarnwick.remoteConfig.rate_us_show_on_level = "3,6,10";
        var popup = The.UIGameplay!.rateUsPopup!;

        The.Cauldron!.Level = 3;
        GameManager.TryToRateUs();
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(3, SaveController.data.appRateShownAtLevel);

        popup.OnClose();
        // Closing takes a moment, so the popup is checked after half a second and not right after
        // OnClose.
        Runner.Run(0.5f);
        Assert.False(popup.GameObject.ActiveSelf);
        // The Cauldron is still at 3, the level just recorded as shown, so a second try does
        // nothing.
        GameManager.TryToRateUs();
        Assert.False(popup.GameObject.ActiveSelf);

        The.Cauldron.Level = 6;
        GameManager.TryToRateUs();
        Assert.True(popup.GameObject.ActiveSelf);
        popup.OnRate();
        Assert.True(SaveController.data.appRated);
        Assert.Equal(1, ((DesktopNativePlugin)PublisherPlatform.Native).CountOf("showRatePopup"));
        Runner.Run(0.5f);

        // 10 is listed and above 6, so the rating alone keeps the popup hidden here.
        The.Cauldron.Level = 10;
        GameManager.TryToRateUs();
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void ARelaunchReadsBackWhatThePreviousRunStored()
    {
        var folder = Directory.CreateTempSubdirectory("hollowmere-save-");
        try
        {
            Relaunch(FilePreferenceStore.InFolder(folder.FullName));
            LoadGame();
            SaveController.inventoryData.AddResource(LootElement.Type.Stone, 7);
            SaveController.inventoryData.AddTool(ToolType.Pickaxe);
            SaveController.data.corruptionLevel = 2;
            SaveController.Level.GetBuildingSave(3).l = 1;
            SaveController.Player.UnlockStaffSkin(1, true);
            // Losing focus is what writes the changes above to disk; the first run gets no other
            // save.
            Runner.World.SetFocus(false);
            var written = DocumentsOf(Runner.World.Preferences);

            Relaunch(FilePreferenceStore.InFolder(folder.FullName));
            LoadGame();

            // Compared as raw text, so loading and running the first frame may not alter any of
            // the five documents. The checks after it then show that the values were also read
            // into the live objects.
            Assert.Equal(written, DocumentsOf(Runner.World.Preferences));
            Assert.Equal(7, SaveController.inventoryData.stone);
            Assert.Equal(2, The.CorruptionController!.Level);
            Assert.Equal(1, SaveController.Level.GetBuildingSave(3).l);
            Assert.Equal(1, SaveController.Player.SkinsData.staffSkin);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// A missing key yields a visible marker, so a document that vanished between runs differs from
    /// one stored as empty text. The fixed key order lets two snapshots be compared item by item.
    /// </summary>
    private static string[] DocumentsOf(IPreferenceStore store) =>
        new[] { "SAVE_DATA", "SETTINGS_DATA", "INVENTORY_DATA", "PLAYER_DATA", "world" }.Select(k => store.GetString(k, "(absent)")).ToArray();
}
