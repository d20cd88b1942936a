/*
 * Presses the developer menu's buttons by caption in a running game scene and checks the outcome
 * in stored documents, live game state and drawn overlays. StartWithMenu has to come first in a
 * test that needs the menu, because it turns on the static DevMenu.InGame switch before StartGame
 * and then finds the menu among the scene's root objects. A test then presses captions, lets
 * frames pass (RunUntilSettled waits out level-ups) and asserts. Several asserts read the raw JSON
 * in Store, so they show that a press was saved and not only applied in memory.
 */
using Hollowmere.Buildings;
using Hollowmere.Core;
using Hollowmere.DevTools;
using Hollowmere.Persistence;
using Hollowmere.Quality;
using Hollowmere.Tests.Buildings;
using Hollowmere.Util;

namespace Hollowmere.Tests.DevTools;

/// <summary>The developer menu in the real game scene, pressed through its buttons.</summary>
public class DevMenuTests : BuildingTest
{
    /// <summary>
    /// Looked up on each access instead of being held, because one test relaunches the game halfway
    /// and a kept reference would still point at the first game's building.
    /// </summary>
    private static Cauldron Cauldron => The.Cauldron!;

    /// <summary>
    /// Single throws when no root object, or more than one, carries the menu, so getting a menu
    /// back also proves there is exactly one.
    /// </summary>
    private DevMenu StartWithMenu()
    {
        DevMenu.InGame = true;
        StartGame();
        return Runner.World.Scenes.ActiveScene.RootObjects.Select(o => o.GetComponent<DevMenu>()).Single(m => m != null)!;
    }

    private void RunUntilSettled(int maxFrames = 3000)
    {
        // Waiting for SavingDisabled to clear matters because callers read the stored documents
        // next. If neither condition holds on entry, only the five frames below pass. Reaching
        // maxFrames does not throw here; the assert at the end fails if the ritual is still
        // running.
        for (int i = 0; i < maxFrames && (Cauldron.IsLevellingUp || GameManager.SavingDisabled); i++) Frame();
        Frame(5);
        Assert.False(Cauldron.IsLevellingUp);
    }

    /// <summary>
    /// The documents are compared as raw text, so key order and number format have to match as well
    /// as the values.
    /// </summary>
    private (string Save, string Level, string Inventory) Documents() =>
        (Store.GetString(SaveController.SAVE_DATA), Store.GetString(LevelSave.KEY), Store.GetString(SaveController.INVENTORY_DATA));

    [Fact]
    public void WithoutTheDeveloperSwitchTheSceneHasNoMenu()
    {
        // StartGame is called without touching DevMenu.InGame, so the switch has to be off when
        // this test begins.
        StartGame();
        Assert.DoesNotContain(Runner.World.Scenes.ActiveScene.RootObjects, o => o.GetComponent<DevMenu>() != null);
    }

    /// <summary>
    /// Two games from the same fresh start: one levels the Cauldron twice for real with resources
    /// the menu added, the other presses the level cheat twice. The corruption, building and
    /// requirement documents end the same.
    /// </summary>
    [Fact]
    public void TheLevelCheatLeavesTheDocumentsOfRealLevelUps()
    {
        var menu = StartWithMenu();
        Assert.True(menu.Press("+100 WOOD"));
        Assert.True(menu.Press("+100 STONE"));
        Assert.Contains("\"wood\":100", Store.GetString(SaveController.INVENTORY_DATA), StringComparison.Ordinal);
        for (int level = 1; level <= 2; level++)
        {
            // Each pass needs its own entry into the area, so the player is sent away once the
            // ritual has begun and walks in again for the next level.
            EnterArea(Cauldron);
            Runner.RunUntil(() => Cauldron.IsLevellingUp, 600);
            PutPlayer(Away);
            RunUntilSettled();
            Assert.Equal(level, Cauldron.Level);
        }
        // Read before the relaunch below, which swaps in an empty store; from then on the first
        // game's results exist only in these strings.
        var real = Documents();
        Assert.Contains("\"wood\":70", real.Inventory, StringComparison.Ordinal); // 10 for level 1, 20 for level 2
        Assert.Contains("\"stone\":95", real.Inventory, StringComparison.Ordinal);

        Relaunch(new Engine.Storage.MemoryPreferenceStore());
        Input.Poll(0f);
        menu = StartWithMenu();
        menu.Press("LEVEL +1");
        RunUntilSettled();
        menu.Press("LEVEL +1");
        RunUntilSettled();
        var cheated = Documents();

        Assert.Equal(2, Cauldron.Level);
        Assert.Equal(2, SaveController.data.corruptionLevel);
        // The inventories are left out of the comparison: the first game was given 100 wood and
        // stone and paid part of them, while the second was given nothing.
        Assert.Equal(real.Save, cheated.Save);
        Assert.Equal(real.Level, cheated.Level);
        // The level asks for its own list now: level 2's wood, stone and a follower.
        Assert.Equal(Cauldron.data.GetRequirements(2)!.resources, Cauldron.Requirements);
    }

    [Fact]
    public void RaisingSeveralLevelsRunsEachLevelUpInTurnAndStopsAtTheLastLevel()
    {
        var menu = StartWithMenu();
        int started = 0, after = 0;
        // The two counters watch the start and the end of a level-up separately, so a ritual that
        // starts twice or never finishes shows up as an uneven pair.
        GameEvents.OnBuildingLevelUpStarted += () => started++;
        GameEvents.OnAfterCauldronLevelUp += _ => after++;

        menu.Press("LEVEL +1");
        Frame(10);
        Assert.True(Cauldron.IsLevellingUp);
        menu.Press("LEVEL +1"); // during the first ritual: presses add up
        // Both conditions are needed, so that the wait covers the second ritual to its end and not
        // just the change of the level number.
        Runner.RunUntil(() => Cauldron.Level == 2 && !Cauldron.IsLevellingUp, 10_000);
        // A surplus third level-up would show within these frames; the level staying at 2 proves
        // two presses give exactly two levels.
        Frame(100);
        Assert.Equal(2, Cauldron.Level);
        menu.Press("LEVEL +1");
        menu.Press("LEVEL +1");
        menu.Press("LEVEL +1");
        Runner.RunUntil(() => Cauldron.Level == 5, 10_000);
        RunUntilSettled();
        Assert.Equal(5, Cauldron.Level);
        // One press, one more during the ritual, then three in a row make five levels, and each
        // must raise both events once.
        Assert.Equal((5, 5), (started, after));
        Assert.Equal(5, SaveController.data.corruptionLevel);

        // More presses than levels are left: the level-ups stop at the last one.
        for (int i = 0; i < 3; i++) menu.Press("LEVEL +5");
        // Fifteen more levels were asked for on top of the five reached, so the frame limit is far
        // larger than in the waits above.
        Runner.RunUntil(() => Cauldron.MaxedOut(), 40_000);
        RunUntilSettled();
        Assert.Equal(Cauldron.GetMaxLevel(), Cauldron.Level);
        Assert.True(Cauldron.MaxedOut());
        // At the last level CompleteLevel refuses and returns false, which is what stops the
        // leftover presses from going further.
        Assert.False(Cauldron.CompleteLevel());
    }

    [Fact]
    public void ToolsQualityFrameRateAndClockGoThroughTheGamesOwnSettings()
    {
        var menu = StartWithMenu();
        menu.Press("ALL TOOLS");
        Assert.All([ToolType.Axe, ToolType.Pickaxe, ToolType.Sickle, ToolType.Staff], t => Assert.True(SaveController.inventoryData.HasTool(t)));
        Assert.Contains("\"acquiredTools\":[1,2,3,4]", Store.GetString(SaveController.INVENTORY_DATA), StringComparison.Ordinal);

        menu.Press("QUALITY LOW");
        // Low quality is stored as 0, so the default of -1 is what tells a saved "low" from a key
        // that was never written.
        Assert.Equal(0, Store.GetInt(GameQuality.QUALITY_KEY, -1));
        Assert.False(GameQuality.IsHighQuality());
        menu.Press("QUALITY HIGH");
        Assert.Equal(1, Store.GetInt(GameQuality.QUALITY_KEY, -1));

        var rates = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            menu.Press("FRAME RATE");
            rates.Add(Runner.World.Time.TargetFrameRate);
        }
        // Successive presses step through a cycle: the second goes from 150 round to 30 and the
        // third on to 60.
        Assert.Equal([150, 30, 60], rates);

        long before = GameTime.Now;
        var manager = Runner.World.Scenes.ActiveScene.RootObjects.Select(o => o.GetComponent<GameManager>()).Single(m => m != null)!;
        menu.Press("CLOCK +1 H");
        // The extra second in the range allows for the clock moving on between the two readings.
        Assert.InRange(GameTime.Now - before, DevMenu.CLOCK_JUMP_SECONDS, DevMenu.CLOCK_JUMP_SECONDS + 1);
        // The game saw an absence as long as the jump: it left at the old time and came back at the new one.
        Assert.InRange(GameTime.Now - manager.LastActiveTime, DevMenu.CLOCK_JUMP_SECONDS, DevMenu.CLOCK_JUMP_SECONDS + 1);
        // The absence is only simulated, so the world must have its focus back once the press is
        // done.
        Assert.True(Runner.World.HasFocus);
    }

    [Fact]
    public void TheViewsOutlineSolidCollidersAndTriggersOnScreenEachOnItsOwnSwitch()
    {
        var menu = StartWithMenu();
        PutPlayer(GameManager.PLAYER_SPAWN_POSITION);
        Frame(150); // the camera catches up with the player
        // This backend records filled rectangles instead of showing them, so the outlines can be
        // inspected as data.
        var backend = new Engine.Rendering.HeadlessRenderBackend();
        var camera = Engine.Rendering.Camera.Main!;
        // BeginFrame drops the rectangles of the previous call, and ToList takes a snapshot, so
        // `solid` keeps its content while later calls draw other views.
        List<Engine.Rendering.HeadlessRenderBackend.FilledRect> Drawn()
        {
            backend.BeginFrame();
            DevOverlays.Draw(backend, Runner.World);
            return backend.Rects.ToList();
        }
        Assert.Empty(Drawn());

        menu.Press("PHYSICS VIEW");
        var solid = Drawn();
        Assert.NotEmpty(solid);
        // Solid colliders share one colour. The checks further down rely on this when they use
        // solid[0].Color to stand for the whole view.
        Assert.Single(solid.Select(r => r.Color).Distinct());
        // The player's capsule is outlined around the player's spot on the screen.
        var player = camera.WorldToScreenPoint(Avatar.Transform.Position + new System.Numerics.Vector3(0f, 0.5f, 0f));
        // Looks for the lower edge of an outline: a rectangle wider than it is tall that spans the
        // player's horizontal position and starts below the point half a unit above its feet.
        Assert.Contains(solid, r => r.Size.X > r.Size.Y && r.BottomLeft.X < player.X && r.BottomLeft.X + r.Size.X > player.X && r.BottomLeft.Y < player.Y);

        menu.Press("TRIGGER VIEW");
        var both = Drawn();
        Assert.Equal(2, both.Select(r => r.Color).Distinct().Count());
        menu.Press("PHYSICS VIEW");
        var triggers = Drawn();
        Assert.NotEmpty(triggers);
        Assert.DoesNotContain(triggers, r => r.Color == solid[0].Color);
        Assert.Equal(0, triggers.Count % 4); // four edges each
    }

    [Fact]
    public void SpawningAnimalsFillsEveryFreeSpawnerThroughItsOwnSpawn()
    {
        var menu = StartWithMenu();
        Frame(120); // the island's own stocking first
        var spawners = Runner.World.Scenes.ActiveScene.RootObjects.SelectMany(o => o.GetComponentsInChildren<Hollowmere.Resources.Spawner>()).ToList();
        Assert.NotEmpty(spawners);
        int before = spawners.Count(s => s.Spawned != null);
        // With no empty spawner the button would have nothing to do, and the asserts after the
        // press would pass without proving anything.
        Assert.True(before < spawners.Count, "every spawner was already stocked");

        menu.Press("SPAWN ANIMALS");
        Frame(30);

        Assert.All(spawners, s => Assert.NotNull(s.Spawned));
        // The animal must hang under the spawner that reports it, which shows it was placed by
        // that spawner and not merely put into the scene.
        Assert.All(spawners, s => Assert.Same(s, s.Spawned!.Transform.Parent?.GameObject.GetComponent<Hollowmere.Resources.Spawner>()));
    }

    [Fact]
    public void WinningFollowersConvertsEveryReadyVillagerWhoThenFollowsAndIsStored()
    {
        // Every house and ruin built up: their villagers are ready to be won over.
        var layout = Hollowmere.Content.Buildings.BuildingLayout.LoadDefault(Hollowmere.Data.GameContent.LoadDefault());
        var built = string.Join(",", layout.structures.Select(st => $$"""{"index":{{st.elementIndex}},"l":1,"req":[]}"""));
        // Entry 1 is the Cauldron at level 4, followed by each structure at level 1 with nothing
        // left to pay. The three documents agree on level 4 and have to be in the store before the
        // game starts, since it loads them then. The $$ prefix lets single braces stand as JSON,
        // with {{ }} marking the inserted values.
        Store.SetString(LevelSave.KEY, $$"""{"buildingSaves":[{"index":1,"l":4,"req":[]},{{built}}]}""");
        Store.SetString(SaveController.SAVE_DATA, """{"corruptionLevel":4}""");
        Store.SetString(SaveController.PLAYER_DATA, """{"revealedLevel":4}""");
        var menu = StartWithMenu();
        Frame(30);
        var ready = Hollowmere.Followers.FollowerManager.Instance.GetReadyToConvertFollowers();
        Assert.NotEmpty(ready);

        menu.Press("WIN FOLLOWERS");
        Frame(10);

        Assert.Empty(Hollowmere.Followers.FollowerManager.Instance.GetReadyToConvertFollowers());
        // The comparison relies on the declaration order of the State enum: values after
        // Convertable count as won over.
        Assert.All(ready, f => Assert.True(f.CurrentState > Hollowmere.Followers.Follower.State.Convertable, $"{f.Name} is {f.CurrentState}"));
        // Reads the document back from the store, so a conversion that changed only the live
        // follower would fail here.
        var stored = PersistentData.Deserialize<LevelSave>(Store.GetString(LevelSave.KEY));
        Assert.All(ready, f => Assert.True(stored.GetFollowerSave(f.elementIndex).s > Hollowmere.Followers.Follower.State.Convertable, $"{f.Name} stored as {stored.GetFollowerSave(f.elementIndex).s}"));
    }

    [Fact]
    public void ResetAsksOnceMoreAndThenStartsAFreshGame()
    {
        var menu = StartWithMenu();
        menu.Press("+100 WOOD");
        menu.Press("LEVEL +1");
        RunUntilSettled();
        Assert.Equal(1, Cauldron.Level);

        menu.Press(DevMenu.RESET_CAPTION);
        menu.Press("+100 STONE"); // another press calls the reset off
        Assert.Equal(1, Cauldron.Level);
        // The press in between cancelled the first request, so this one only asks again. The frame
        // that follows shows that asking alone resets nothing and that the request outlasts a
        // frame; the next press carries it out.
        menu.Press(DevMenu.RESET_CAPTION);
        Frame();
        Assert.Equal(1, Cauldron.Level);
        Assert.True(menu.Press(DevMenu.RESET_CAPTION));
        Frame(3);

        // Read only after three frames, when the new game's Cauldron has replaced the one that
        // stood at level 1.
        Assert.Equal(0, The.Cauldron!.Level);
        Assert.Equal(0, SaveController.inventoryData.wood);
        Assert.Equal(0, SaveController.data.corruptionLevel);
        // A fresh inventory document has no wood key at all, so the text is searched for the name
        // and not for a zero.
        Assert.DoesNotContain("\"wood\"", Store.GetString(SaveController.INVENTORY_DATA), StringComparison.Ordinal);
        Assert.DoesNotContain("\"l\":1", Store.GetString(LevelSave.KEY), StringComparison.Ordinal);
    }
}
