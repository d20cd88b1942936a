/*
 * Tests the coming-soon spot: its pointer, its ghost cinematic, its fading text, and the two flags
 * in the player record that decide which of them appear. StartAt writes the save documents and
 * starts the game, EnterSpot and Leave move the player and run a frame, and the tests then read
 * the area, the cameras, the controls and the stored text. The stored documents have to be in
 * place before the game starts, because the starting state is built from them. Later level-ups are
 * mostly imitated by setting the Cauldron's level and raising the event by hand.
 */
using System.Numerics;
using Hollowmere.Content;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Storage;
using Hollowmere.Persistence;
using Hollowmere.Player;
using Hollowmere.Publisher;
using Hollowmere.Tests.Buildings;

namespace Hollowmere.Tests.Core;

public class ComingSoonAreaTests : BuildingTest
{
    /// <summary>
    /// Looked up afresh at each use, so it follows the world of the latest start or relaunch.
    /// Single throws unless the world has exactly one such area.
    /// </summary>
    private static ComingSoonArea Area => The.WorldController!.ComingSoonAreas.Single();
    private static Vector3 Spot => Area.interactionAreaBuilding!.Transform.Position;

    /// <summary>A game whose Cauldron stands at <paramref name="level"/>, with the player record's two flags.</summary>
    private void StartAt(int level, bool visited = false, bool started = false)
    {
        // Building index 1 is the Cauldron. The corruption level below is given the same number,
        // so the two documents agree about how far the game has come.
        Store.SetString(LevelSave.KEY, $$"""{"buildingSaves":[{"index":1,"l":{{level}},"req":[]}]}""");
        Store.SetString(SaveController.SAVE_DATA, $$"""{"corruptionLevel":{{level}}}""");
        // revealedLevel: this level's reveal pan was shown in an earlier run, so the start does not pan.
        Store.SetString(SaveController.PLAYER_DATA, $$"""{"revealedLevel":{{level}},"startedBuildingComingSoonIsland":{{Json(started)}},"visitedComingSoonIsland":{{Json(visited)}}}""");
        StartGame();
    }

    /// <summary>
    /// Needed because interpolating a bool in C# writes True or False, which is not valid JSON.
    /// </summary>
    private static string Json(bool value) => value ? "true" : "false";

    private void EnterSpot()
    {
        PutPlayer(Spot);
        Frame();
    }

    private void Leave()
    {
        PutPlayer(Away);
        Frame();
    }

    /// <summary>
    /// The text in the store, not the live record, so it shows what has really been written.
    /// </summary>
    private string StoredPlayer => Store.GetString(SaveController.PLAYER_DATA);

    /// <summary>
    /// Before a visit the pointer shows from the teaser level on, whatever the started flag says:
    /// (4, 3) hides it and (4, 4) shows it. After a visit it shows again from level 15 until the
    /// started flag is set, so 14 hides it, 15 shows it, and 15 with started hides it.
    /// </summary>
    [Theory]
    [InlineData(4, 3, false, false, false)]
    [InlineData(4, 4, false, false, true)]
    [InlineData(4, 9, false, false, true)]
    [InlineData(4, 4, true, false, false)]
    [InlineData(4, 14, true, false, false)]
    [InlineData(4, 15, true, false, true)]
    [InlineData(4, 15, true, true, false)]
    [InlineData(4, 15, false, true, true)] // not visited yet: the tease still holds
    [InlineData(6, 5, false, false, false)]
    [InlineData(6, 6, false, false, true)]
    [InlineData(20, 16, true, false, true)] // the late level does not wait for the tease
    public void ThePointerShowsByLevelAndTheRecordsFlags(int teaser, int level, bool visited, bool started, bool shown)
    {
        Tarnwick.remoteConfig.coming_soon_teaser_level = teaser;
        StartAt(level, visited, started);
        // A saved level past the Cauldron's last one reads as its last level, so the late rows
        // also ask the check with the level itself, as a level-up to it would.
        if (The.Cauldron!.Level != level) Area.CheckShowArrow(level);
        Assert.Equal(shown, Area.IsPointerShown);
        // The standing ghost depends on the visited flag alone, not on the level or the pointer.
        Assert.Equal(visited, Area.ghostHolder!.ActiveSelf);
    }

    [Fact]
    public void ACauldronLevelUpChecksThePointerAgain()
    {
        StartAt(3);
        Assert.False(Area.IsPointerShown);
        The.Cauldron!.Level = 4;
        // The level was assigned directly, so the event is raised here to stand for a finished
        // level-up.
        GameEvents.RaiseAfterCauldronLevelUp(4);
        Assert.True(Area.IsPointerShown);
    }

    [Fact]
    public void BelowTheTeaserLevelAVisitSetsNothingAndPlaysNoGhost()
    {
        StartAt(3);
        string before = StoredPlayer;
        EnterSpot();
        // A full second, because the appearance in a first visit starts about half a second after
        // entry and would otherwise be missed.
        Runner.Run(1f);

        Assert.False(SaveController.Player.visitedComingSoonIsland);
        Assert.False(Area.GhostRevealPlaying);
        Assert.True(Controls.Enabled);
        Assert.Equal(GameCamera.Player, The.CameraController!.ActiveCamera);
        Assert.False(Area.ghostAppearAnim!.ActiveSelf);
        // The whole document is compared, so a visit this early may not write any other change to
        // the player record either.
        Assert.Equal(before, StoredPlayer);
    }

    [Fact]
    public void TheFirstVisitIsStoredAtOnceAndPlaysTheGhostOnce()
    {
        StartAt(4);
        Assert.True(Area.IsPointerShown);
        var ghostCam = The.CameraController!.GetVirtualCamera(GameCamera.Ghost)!;
        // The ghost camera already has its target before the visit, so the cinematic needs only to
        // switch to it.
        Assert.Same(Area.ghostCameraTarget!.Transform, ghostCam.Follow);

        EnterSpot();
        Assert.True(SaveController.Player.visitedComingSoonIsland);
        // Read in the frame of entry, while the cinematic is still to come: the flag is stored
        // first, so closing the game midway does not bring the first visit back.
        Assert.Contains("\"visitedComingSoonIsland\":true", StoredPlayer, StringComparison.Ordinal);
        Assert.False(Area.IsPointerShown);
        Assert.False(Controls.Enabled);
        Assert.Equal(GameCamera.Ghost, The.CameraController.ActiveCamera);

        // The ghost is absent at 0.45 s and present at 0.55 s, which puts the start of its
        // appearance about half a second after entry.
        Runner.Run(0.45f);
        Assert.False(Area.ghostAppearAnim!.ActiveSelf);
        Runner.Run(0.1f);
        Assert.True(Area.ghostAppearAnim.ActiveSelf);
        Assert.False(Area.ghostHolder!.ActiveSelf);

        // The appearance ends by handing over to the standing ghost, before the camera returns.
        Runner.Run(ComingSoonIsland.GHOST_APPEAR_SECONDS + 0.1f);
        Assert.True(Area.ghostHolder.ActiveSelf);
        Assert.False(Area.ghostAppearAnim.ActiveSelf);
        Assert.Equal(GameCamera.Ghost, The.CameraController.ActiveCamera);

        // The runs add up to GHOST_SHOT_HOLD + 0.65 s: the half second before the appearance, the
        // hold, and a small margin. The appearance time cancels out.
        Runner.Run(ComingSoonArea.GHOST_SHOT_HOLD - ComingSoonIsland.GHOST_APPEAR_SECONDS);
        Assert.Equal(GameCamera.Player, The.CameraController.ActiveCamera);
        Assert.True(Controls.Enabled);

        // A second visit changes nothing.
        Leave();
        // Having left first, the player enters anew here, so it is the stored flag that prevents a
        // replay and not an unbroken stay.
        EnterSpot();
        Assert.False(Area.GhostRevealPlaying);
        Assert.True(Controls.Enabled);
    }

    [Fact]
    public void AtTheLateLevelThePointerReturnsUntilTheSpotIsEnteredThere()
    {
        StartAt(14, visited: true);
        Assert.False(Area.IsPointerShown);
        The.Cauldron!.Level = 15;
        GameEvents.RaiseAfterCauldronLevelUp(15);
        Assert.True(Area.IsPointerShown);

        EnterSpot();
        // Entering sets the second flag, which is what hides the pointer for good at this level;
        // the visited flag was already set and could not do it.
        Assert.True(SaveController.Player.startedBuildingComingSoonIsland);
        Assert.Contains("\"startedBuildingComingSoonIsland\":true", StoredPlayer, StringComparison.Ordinal);
        Assert.False(Area.IsPointerShown);
        Assert.False(Area.GhostRevealPlaying); // visited long ago: no second cinematic
    }

    [Fact]
    public void TheFlagsSurviveARelaunchAndTheGhostStandsThereFromTheStart()
    {
        var folder = Directory.CreateTempSubdirectory("hollowmere-coming-soon-");
        try
        {
            // Each launch gets a new store object over the same temporary folder, so the second
            // run can know the flags only from what reached the disk.
            Relaunch(FilePreferenceStore.InFolder(folder.FullName));
            Runner.World.Preferences.SetString(LevelSave.KEY, """{"buildingSaves":[{"index":1,"l":4,"req":[]}]}""");
            StartGame();
            EnterSpot();
            // Long enough for the cinematic to get as far as the standing ghost.
            Runner.Run(3f);
            Assert.True(Area.ghostHolder!.ActiveSelf);

            // Closed at once, before any other save.
            Relaunch(FilePreferenceStore.InFolder(folder.FullName));
            StartGame();

            Assert.True(SaveController.Player.visitedComingSoonIsland);
            Assert.True(Area.ghostHolder!.ActiveSelf);
            // The relaunch shows the end state directly, without playing the appearance again.
            Assert.False(Area.ghostAppearAnim!.ActiveSelf);
            Assert.False(Area.IsPointerShown);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void TheTextIsMadeOnceAndFadesInAndOutWithEveryVisit()
    {
        // Level 2 is below the teaser level, so the text shows that it needs only a visit, unlike
        // the pointer and the ghost.
        StartAt(2);
        Assert.Null(Area._comingSoonText);
        EnterSpot();
        var text = Area._comingSoonText!;
        Assert.Equal(ComingSoonArea.TEXT, text.GetTextMesh()!.Text);
        Assert.Equal(Area.interactionAreaCompleted!.Transform.Position + new Vector3(0f, 4.5f, 0f), text.Transform.Position);
        Assert.Equal(6f, text.GetTextMesh()!.FontSize);
        // The text hangs under the trash bin in the hierarchy although its position is taken from
        // the completed area.
        Assert.Same(The.Trashbin!.Transform, text.Transform.Parent);
        Runner.Run(0.3f);
        Assert.Equal(1f, text.GetTextMesh()!.Color.A, 3);

        Leave();
        Runner.Run(0.3f);
        Assert.Equal(0f, text.GetTextMesh()!.Color.A, 3);

        EnterSpot();
        Runner.Run(0.3f);
        // The same object fades back in; a new one per visit would pile up in the scene.
        Assert.Same(text, Area._comingSoonText);
        Assert.Equal(1f, text.GetTextMesh()!.Color.A, 3);
    }

    /// <summary>
    /// The reveal asks for equality with the teaser level, 4 here, whereas the pointer asks for
    /// that level or above. At 5 the pointer would show but the camera no longer pans.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void TheCameraRevealsTheSpotAtTheTeaserLevelOnly(int level, bool revealed)
    {
        StartAt(level);
        var list = The.WorldController!.GetComingSoonAreasToShow();
        Assert.Equal(revealed, list.Contains(Area));
        Assert.Same(Area.interactionAreaBuilding!.GameObject, Area.GetTarget());
    }

    [Fact]
    public void ReachingTheTeaserLevelPansOverTheSpotAndThenPointsAtIt()
    {
        Tarnwick.remoteConfig.coming_soon_teaser_level = 2;
        StartAt(1);
        // Enough to pay for the level-up from 1 to 2, which starts once the player stands in the
        // Cauldron's area.
        Inventory.wood = 20;
        Inventory.stone = 5;
        bool framed = false;
        // Starts as true so that the check below fails if the pan is never seen with the pointer
        // hidden.
        bool pointerDuringPan = true;
        EnterArea(The.Cauldron!);
        // Runs until level 2 is reached and the level-up has ended, or gives up after 1800 frames,
        // which is thirty seconds at sixty a second.
        for (int i = 0; i < 60 * 30 && (The.Cauldron!.Level < 2 || The.Cauldron.IsLevellingUp); i++)
        {
            Frame();
            // A pan alternates between the two unlock cameras, so either may hold the spot; what
            // identifies it is the transform that camera follows.
            var camera = The.CameraController!;
            if (camera.ActiveCamera is GameCamera.Unlock1 or GameCamera.Unlock2
                && camera.GetVirtualCamera(camera.ActiveCamera)!.Follow == Area.interactionAreaBuilding!.Transform)
            {
                framed = true;
                pointerDuringPan = Area.IsPointerShown;
            }
        }
        Assert.Equal(2, The.Cauldron!.Level);
        Assert.True(framed);
        Assert.False(pointerDuringPan); // the pointer comes with the finished level-up
        Assert.True(Area.IsPointerShown);
    }

    [Fact]
    public void ADestroyedAreaNoLongerListens()
    {
        StartAt(4);
        // The spot and the world are fetched now because the Area property has nothing dependable
        // to return once the area is destroyed.
        var spot = Area.interactionAreaBuilding!;
        var world = The.WorldController!;
        Runner.World.Destroy(Area.GameObject);
        Frame();

        PutPlayer(spot.Transform.Position);
        Frame();
        // At level 4 the step onto the spot would have set the visited flag, and level 15 would
        // have brought the pointer back, so a handler still subscribed would act here.
        GameEvents.RaiseAfterCauldronLevelUp(15);
        Assert.False(SaveController.Player.visitedComingSoonIsland);
        Assert.True(Controls.Enabled);
        Assert.Empty(world.GetComingSoonAreasToShow());
    }
}
