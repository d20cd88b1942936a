/*
 * Plays the Cauldron's level-ups in the real scene and checks their order and timing, the camera,
 * the saves, the HUD card and the brewing sounds. StartAtLevel writes a save and starts the game
 * from it, WatchLevelUp hooks events and the log, and RunLevelUp steps frames while noting what it
 * can only learn by looking. These all append to one timeline, which Events reads as an ordered
 * list and TimeOf as moments. The hooks must be set after the start and before the player enters
 * the area, or the timeline misses the beginning.
 */
using Hollowmere.Buildings;
using Hollowmere.Core;
using Hollowmere.Persistence;
using Hollowmere.Player;

namespace Hollowmere.Tests.Buildings;

public class CauldronTests : BuildingTest
{
    private const int SAWMILL = 2;

    private static Cauldron Cauldron => The.Cauldron!;

    /// <summary>What happened during a level-up, with the game time it was seen at.</summary>
    private readonly List<(float Time, string What)> _timeline = new();

    /// <summary>
    /// Stamps game time and not real time, so the measured gaps don't depend on how fast the
    /// machine runs the frames.
    /// </summary>
    private void Record(string what) => _timeline.Add(((float)Runner.World.Time.Time, what));

    private void WatchLevelUp()
    {
        GameEvents.OnBuildingLevelUpStarted += () => Record("started");
        // The text captures saving, controls and camera at the instant the event fires, which
        // shows whether the game was already handed back by then.
        GameEvents.OnAfterCauldronLevelUp += level => Record($"after {level} saving={!GameManager.SavingDisabled} controls={Controls.Enabled} camera={The.CameraController!.ActiveCamera}");
        // The earlier sink is kept and called first, so Logged goes on filling while analytics
        // lines are copied to the timeline.
        var sink = Engine.Diagnostics.Log.Sink;
        Engine.Diagnostics.Log.Sink = (level, message) =>
        {
            sink?.Invoke(level, message);
            if (message.StartsWith("[Analytics]", StringComparison.Ordinal)) Record(message["[Analytics] ".Length..]);
        };
    }

    /// <summary>Runs frames while the cauldron levels up, noting camera and corruption changes.</summary>
    private void RunLevelUp(int frames)
    {
        // The starting camera and corruption level are read on each call, so only changes made
        // during the call are noted, at the end of the frame in which they came. A camera that
        // came and went within one frame would not show.
        var camera = The.CameraController!.ActiveCamera;
        int corruption = The.CorruptionController!.Level;
        // Only buildings that have an unlock animation can be reported. The list is made anew per
        // call, so a later call would report a building again if its animation object were still
        // active.
        var unlocking = The.WorldController!.Buildings.Where(b => b.interactionArea?.unlockAnimation != null).ToList();
        for (int i = 0; i < frames; i++)
        {
            Frame();
            // The assignment inside the text also moves the baseline on, so one switch is recorded
            // once.
            if (The.CameraController.ActiveCamera != camera) Record("camera " + (camera = The.CameraController.ActiveCamera));
            if (The.CorruptionController.Level != corruption) Record("corruption " + (corruption = The.CorruptionController.Level));
            // The inner ToList takes a copy, because the loop removes buildings from the list it
            // was filtered from.
            foreach (var b in unlocking.Where(b => b.interactionArea!.unlockAnimation!.ActiveSelf).ToList())
            {
                Record($"unlock {b.Name} locked={b.interactionArea!.IsLocked}");
                unlocking.Remove(b);
            }
        }
    }

    private void StartAtLevel(int level)
    {
        // Index 1 is the Cauldron's save. Its empty list makes it load the full requirements of
        // the level. In these strings doubled braces insert the value and single ones are plain
        // JSON.
        Store.SetString(LevelSave.KEY, $$"""{"buildingSaves":[{"index":1,"l":{{level}},"req":[]}]}""");
        Store.SetString(SaveController.SAVE_DATA, $$"""{"corruptionLevel":{{level}}}""");
        // This level's reveal was shown in an earlier run: the start does not pan.
        Store.SetString(SaveController.PLAYER_DATA, $$"""{"revealedLevel":{{level}}}""");
        // Comes last because the game reads the three saved texts while it loads.
        StartGame();
    }

    private string[] Events => _timeline.Select(e => e.What).ToArray();

    /// <summary>
    /// Finds the first event with the prefix, so "camera Player" means the first return to the
    /// player even if the camera comes back again later. It throws when nothing matches.
    /// </summary>
    private float TimeOf(string prefix) => _timeline.First(e => e.What.StartsWith(prefix, StringComparison.Ordinal)).Time;

    [Fact]
    public void ReachingLevelOneRebuildsTheRuinThenAnnouncesTheLevelAfterTheCameraIsBack()
    {
        StartAtLevel(0);
        Assert.True(Cauldron.visualStages[0]!.ActiveSelf);
        Assert.True(The.WorldController!.GetBuildingByElementId(SAWMILL)!.IsLocked());
        Inventory.wood = 10;
        WatchLevelUp();

        EnterArea(Cauldron);
        RunLevelUp(900);

        // The two unlock cameras take turns: the pickaxe stand on Unlock1, the Sawmill on Unlock2,
        // the Cottage on Unlock1 again. The buildings still read locked=True because the animation
        // plays before the lock opens.
        Assert.Equal(
            ["started", "level_complete 0", "camera LevelUp", "level_start 1", "corruption 1", "camera Player",
             "camera Unlock1", "camera Unlock2", "unlock Sawmill locked=True", "camera Unlock1", "unlock Cottage locked=True",
             "camera Player", "after 1 saving=True controls=True camera=Player"],
            Events);
        Assert.Equal(3.0004f, TimeOf("level_start") - TimeOf("started"), 0.05f); // each wait ends on a frame boundary
        // On this first level the corruption grows about 0.4 s after level_start (3.4 against
        // 3.0); later levels do both in the same frame.
        Assert.Equal(3.4f, TimeOf("corruption") - TimeOf("started"), 0.05f); // each wait ends on a frame boundary
        Assert.Equal(5.15f, TimeOf("camera Player") - TimeOf("started"), 0.05f);
        // The pickaxe's stand first (the level unlocks its tool), then the Sawmill, which plays its unlock.
        Assert.Equal(2f, TimeOf("camera Unlock2") - TimeOf("camera Unlock1"), 0.05f);
        Assert.Equal(1f, TimeOf("unlock") - TimeOf("camera Unlock2"), 0.05f); // each wait ends on a frame boundary
        Assert.Equal(1, SaveController.Player.revealedLevel);
        Assert.Equal(1, Cauldron.Level);
        Assert.Equal(1, SaveController.data.corruptionLevel);
        Assert.True(Cauldron.visualStages[1]!.ActiveSelf);
        Assert.False(Cauldron.visualStages[0]!.ActiveSelf);
        Assert.False(The.WorldController.GetBuildingByElementId(SAWMILL)!.IsLocked());
        // Looks in the store itself, to show that the new corruption level was written and not
        // only changed in memory.
        Assert.Contains("\"corruptionLevel\":1", Store.GetString(SaveController.SAVE_DATA), StringComparison.Ordinal);
    }

    [Fact]
    public void LaterLevelsRunTheRegularSequence()
    {
        StartAtLevel(1);
        Inventory.wood = 20;
        Inventory.stone = 5;
        WatchLevelUp();

        EnterArea(Cauldron);
        RunLevelUp(900);

        // No stand is visited this time, so the tour is one stop shorter: the Quarry on Unlock1,
        // the Chapel on Unlock2, then the player.
        Assert.Equal(
            ["started", "level_complete 1", "camera LevelUp", "level_start 2", "corruption 2", "camera Player",
             "camera Unlock1", "unlock Quarry locked=True", "camera Unlock2", "unlock Chapel locked=True", "camera Player",
             "after 2 saving=True controls=True camera=Player"],
            Events);
        // The corruption grows on the ritual's last frame, just before it ends; the watch sees it after the frame.
        Assert.Equal(TimeOf("level_start"), TimeOf("corruption"));
        Assert.Equal(2.6004f, TimeOf("level_start") - TimeOf("started"), 0.05f); // each wait ends on a frame boundary
        Assert.Equal(5.6004f, TimeOf("camera Player") - TimeOf("started"), 0.05f); // each wait ends on a frame boundary
        Assert.Equal(2, SaveController.data.corruptionLevel);
        Assert.Contains(Logged, l => l.Message.Contains("int_cauldron_lvl_up", StringComparison.Ordinal));
    }

    [Fact]
    public void DuringTheLevelUpNothingIsWrittenAndTheStoreHoldsTheOldLevelWithNothingMissing()
    {
        StartAtLevel(1);
        Inventory.wood = 20;
        Inventory.stone = 5;
        EnterArea(Cauldron);
        Runner.RunUntil(() => Cauldron.IsLevellingUp, 200);
        // Taken once the level-up is running, so this is the text its opening save wrote: still
        // level 1, though everything is paid.
        var before = Store.GetString(LevelSave.KEY);

        // With saving disabled this call must leave the store alone; otherwise the half-done
        // level-up would be written.
        SaveController.Save();

        Assert.True(GameManager.SavingDisabled);
        Assert.False(Controls.Enabled);
        Assert.Equal(before, Store.GetString(LevelSave.KEY));
        Assert.Contains("\"l\":1", before, StringComparison.Ordinal);
        Assert.Contains("\"corruptionLevel\":1", Store.GetString(SaveController.SAVE_DATA), StringComparison.Ordinal);
    }

    /// <summary>
    /// Progress is the mean of each line's paid share, not a count of units. 10 of 20 wood and 0 of
    /// 5 stone give (0.5 + 0) / 2 = 0.25. All the wood without stone gives 0.5, where counting
    /// units would give 20 / 25 = 0.8.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(10, 0, 0.25f)]
    [InlineData(20, 0, 0.5f)]
    [InlineData(20, 5, 1f)]
    public void ProgressWeighsEachResourceLineTheSame(int wood, int stone, float progress)
    {
        StartAtLevel(1); // wood 20, stone 5
        // Requirements store what is missing, so the paid amounts are turned into remainders
        // before they are written.
        Cauldron.Requirements[0] = new(LootElement.Type.Wood, 20 - wood);
        Cauldron.Requirements[1] = new(LootElement.Type.Stone, 5 - stone);

        Assert.Equal(progress, Cauldron.CalculateLevelProgress(), 3);
        Assert.Equal(20 - wood, Cauldron.GetRequiredResourceCountByType(LootElement.Type.Wood));
        // A type the level doesn't ask for counts as 0 required and raises no error.
        Assert.Equal(0, Cauldron.GetRequiredResourceCountByType(LootElement.Type.Fish));
    }

    [Fact]
    public void TheLastLevelEndsOnTheWholeIslandAClosingLineAndTheComingSoonIslet()
    {
        StartAtLevel(16); // one below the last level
        WatchLevelUp();
        // Read before the level-up starts, to compare with once the closing view has ended.
        float fog = Engine.Rendering.RenderSettings.FogStart;
        var levelUpCamera = The.CameraController!.GetVirtualCamera(GameCamera.LevelUp)!;
        float farthest = 0f;
        // Completes the level directly, with no payment and no player in the area.
        Assert.True(Cauldron.CompleteLevel());
        // Runs 40 rounds of 60 frames and samples the camera's distance after each round, only
        // while the level-up camera is active. The events stay complete, because nothing runs
        // between two rounds.
        for (int i = 0; i < 40; i++)
        {
            RunLevelUp(60);
            if (The.CameraController.ActiveCamera == GameCamera.LevelUp) farthest = MathF.Max(farthest, levelUpCamera.FollowOffset.Length());
        }

        // From that far the last ring, radius 72, fits the view; the play camera's fog is back after.
        Assert.True(farthest > 2.5f * Hollowmere.Corruption.CorruptionController.RadiusAt(17), $"the level-up camera stood {farthest} off");
        Assert.Equal(fog, Engine.Rendering.RenderSettings.FogStart);
        Assert.True(Cauldron.MaxedOut());
        Assert.False(Cauldron.IsLevellingUp);
        Assert.Equal(Cauldron.CLOSING_MESSAGE, Cauldron.LastClosingText?.GetTextMesh()?.Text);
        // The closing line is up while the level-up camera looks over the island, and the
        // game is handed back only after the camera has visited the coming-soon islet.
        var after = Events.ToList().FindIndex(e => e.StartsWith("after ", StringComparison.Ordinal));
        // FindIndex gives -1 when the event is missing, so this one check covers both a missing
        // event and one that came first.
        Assert.True(after > 0, string.Join(" | ", Events));
        Assert.Contains("camera=Player", Events[after]);
        Assert.True(TimeOf("after ") - TimeOf("started") > Cauldron.FINALE_HOLD, string.Join(" | ", Events));
        Assert.Contains(The.WorldController!.ComingSoonAreas, a => a != null);
    }

    /// <summary>
    /// Unlike an ordinary building, which hides its area once finished, the Cauldron leaves it
    /// active at its last level, 17. Progress then reads 0, not 1, as there is no further level to
    /// fill.
    /// </summary>
    [Fact]
    public void AtMaxLevelTheCauldronKeepsItsAreaAndShowsNoProgress()
    {
        StartAtLevel(17);

        Assert.True(Cauldron.MaxedOut());
        Assert.Equal(17, Cauldron.GetMaxLevel());
        Assert.True(Cauldron.interactionArea!.GameObject.ActiveSelf);
        Assert.Equal(0f, Cauldron.CalculateLevelProgress());
    }

    [Fact]
    public void ALevelAskingForFollowersTakesNothingWhileNoneStandAtTheSpots()
    {
        StartAtLevel(2); // level 2 wants a follower
        // More than enough of both resources, so an untouched inventory can only be due to the
        // missing follower.
        Inventory.wood = 100;
        Inventory.stone = 100;
        EnterArea(Cauldron);
        Frame(100);

        Assert.True(Cauldron.RequiresFollowers());
        Assert.Equal(100, Inventory.wood);
        Assert.Equal(1, Cauldron.GetAllRequirementsToDo().followers);
    }

    [Fact]
    public void TheHudCardFollowsEveryIntakeAndTheLevelUp()
    {
        StartAtLevel(1);
        var card = The.UIGameplay!.cauldronProgress!;
        Assert.True(card.content!.ActiveSelf);
        Assert.Equal("1", card.levelLabel!.Text);
        // targetPercent is where the bar is heading, while barFill's width eases towards it over
        // the following frames. That is why the width is only checked within a range or after more
        // frames.
        Assert.Equal(0f, card.targetPercent);

        Inventory.wood = 10; // half the wood, none of the stone: a quarter of the level
        EnterArea(Cauldron);
        Frame(120);
        Assert.Equal(0, Inventory.wood);
        Assert.Equal(0.25f, card.targetPercent, 0.001f);
        float width = card.barFill!.SizeDelta.X;
        // A quarter of the full 570 is 142.5; the range runs from 114 to 171.
        Assert.InRange(width, 0.2f * 570f, 0.3f * 570f); // the bar has eased most of the way there

        // The player is still in the area, so topping up the inventory is enough for the intake to
        // go on and finish the level.
        Inventory.wood = 10;
        Inventory.stone = 5;
        RunLevelUp(900);
        Assert.Equal(2, Cauldron.Level);
        Assert.Equal("2", card.levelLabel.Text);
        Assert.Equal(0f, card.targetPercent);
        Frame(60);
        Assert.True(card.barFill.SizeDelta.X < 10f, "the bar starts the new level empty");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheLevelUpCameraFramesTheCauldronAndTheNewRingAndShakes(int fromLevel)
    {
        StartAtLevel(fromLevel);
        // Hands out exactly what the level is missing, read from the requirements, so the test
        // works for any starting level that asks only for resources.
        foreach (var need in Cauldron.Requirements) Inventory.AddResource(need.type, need.amount, true);
        var levelUpCam = The.CameraController!.GetVirtualCamera(GameCamera.LevelUp)!;
        EnterArea(Cauldron);
        Assert.True(Runner.RunUntil(() => The.CameraController.ActiveCamera == GameCamera.LevelUp, 600));

        Assert.Same(Cauldron.Transform, levelUpCam.Follow);
        Assert.Same(Cauldron.Transform, levelUpCam.LookAt);
        // The camera must fit the ring of the level being reached, which is larger than the one
        // shown before, hence fromLevel + 1.
        float radius = Hollowmere.Corruption.CorruptionController.RadiusAt(fromLevel + 1);
        Assert.Equal(Cauldron.LevelUpCameraDistance(radius), levelUpCam.FollowOffset.Length(), 0.01f);
        // Right after the switch the view is still mixed with the play camera's, so what is
        // visible can only be judged once the blend is over.
        Frame(90); // past the blend from the play camera
        Assert.True(levelUpCam.Noise.AmplitudeGain > 0f, "the level-up camera shakes");

        Assert.True(ViewReport.IsWhollyInView(Cauldron.GameObject), "the whole Cauldron is in view");
        var main = Engine.Rendering.Camera.Main!;
        // Four ground points, one on each side of the world's origin at the ring's radius, stand
        // in for its whole edge.
        foreach (var edge in new[] { new System.Numerics.Vector3(radius, 0f, 0f), new(-radius, 0f, 0f), new(0f, 0f, radius), new(0f, 0f, -radius) })
            Assert.True(main.IsVisible(edge), $"the ring's edge at {edge} is out of view");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheHudCardLeavesTheCauldronInViewWhileThePlayerStandsAtIt(int level)
    {
        StartAtLevel(level);
        var card = The.UIGameplay!.cauldronProgress!.content!;
        Assert.True(card.ActiveInHierarchy);
        EnterArea(Cauldron);
        Frame(90); // the play camera has caught up

        var canvas = The.UIGameplay.GetComponent<Engine.UI.Canvas>()!.Size;
        var cardRect = card.GetComponent<Engine.UI.RectTransform>()!.CanvasRect;
        var main = Engine.Rendering.Camera.Main!;
        int checkedParts = 0;
        foreach (var r in Cauldron.GameObject.GetComponentsInChildren<Engine.Rendering.MeshRenderer>())
        {
            // Parts without a mesh or currently switched off, such as those of hidden stages, draw
            // nothing and can't be covered.
            if (r.Mesh == null || !r.IsActiveAndEnabled) continue;
            checkedParts++;
            var b = r.WorldBounds;
            // Bits 0, 1 and 2 of the number pick the maximum on X, Y and Z. Corner 5, binary 101,
            // is maximum X, minimum Y and maximum Z.
            for (int corner = 0; corner < 8; corner++)
            {
                var p = new System.Numerics.Vector3((corner & 1) == 0 ? b.Min.X : b.Max.X, (corner & 2) == 0 ? b.Min.Y : b.Max.Y, (corner & 4) == 0 ? b.Min.Z : b.Max.Z);
                var screen = main.WorldToScreenPoint(p);
                // Dividing by the screen size gives a fraction, and multiplying by the canvas size
                // puts the point in the same units as the card's rectangle. A point halfway across
                // the screen lands halfway across the canvas.
                var onCanvas = new System.Numerics.Vector2(screen.X / Engine.Rendering.Screen.Width * canvas.X, screen.Y / Engine.Rendering.Screen.Height * canvas.Y);
                Assert.False(cardRect.Contains(onCanvas), $"the Cauldron's corner {p} is under the HUD card at {onCanvas}");
            }
        }
        // Without a lower limit the test would also pass if the loop had skipped all the parts.
        Assert.True(checkedParts >= 3, $"only {checkedParts} parts of the Cauldron were looked at");
        Assert.True(ViewReport.IsWhollyInView(Cauldron.GameObject));
    }

    [Fact]
    public void TheBrewIsSilentAsARuinSimmersOnceRebuiltAndFollowsTheSoundSetting()
    {
        StartAtLevel(0);
        var ambient = Cauldron.ambientSound!;
        var bubbles = Cauldron.bubbleSound!;
        // One more frame, so that a loop wrongly started at load would be playing by the time it
        // is checked.
        Frame();
        Assert.False(ambient.IsPlaying);
        Assert.False(bubbles.IsPlaying);

        Inventory.wood = 10;
        EnterArea(Cauldron);
        RunLevelUp(900);
        Assert.Equal(1, Cauldron.Level);
        Assert.True(ambient.IsPlaying && ambient.Loop);
        Assert.True(bubbles.IsPlaying && bubbles.Loop);
        // Kept as the full level to return to when the sound setting goes back to 1.
        float authored = ambient.Volume;
        Assert.True(authored > 0f);

        // Changing the setting doesn't reach the loops by itself; AmbientSoundsRefresh applies it.
        Hollowmere.Audio.AudioManager.soundVolume = 0f;
        Cauldron.AmbientSoundsRefresh();
        Assert.Equal(0f, ambient.Volume);
        Assert.Equal(0f, bubbles.Volume);
        Hollowmere.Audio.AudioManager.soundVolume = 1f;
        Cauldron.AmbientSoundsRefresh();
        // Coming back from 0 to the old volume shows that the refresh scales a remembered level.
        // Scaling the current volume would leave it at 0.
        Assert.Equal(authored, ambient.Volume, 4);
    }

    [Fact]
    public void AStandingCauldronFadesItsLoopsInAtStart()
    {
        StartAtLevel(3);
        var ambient = Cauldron.ambientSound!;
        Assert.True(ambient.IsPlaying);
        // Read straight after the start, while the fade is still low, so the later reading has to
        // be higher.
        float early = ambient.Volume;
        Runner.Run(1.5f);
        Assert.True(ambient.Volume > early, $"{early} then {ambient.Volume}");
    }
}
