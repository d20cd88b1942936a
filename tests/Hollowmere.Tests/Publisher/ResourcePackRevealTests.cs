/*
 * Plays a cauldron level-up from a prepared save and watches the camera in each frame. The saves
 * and the level requirement are set before StartGame, so that the island loads with the wood pack
 * still hidden. The loop then records two facts that can only be seen while the pan lasts: that a
 * camera followed the pack, and that the pack was active meanwhile.
 */
using Hollowmere.Core;
using Hollowmere.Persistence;
using Hollowmere.Publisher;
using Hollowmere.Tests.Buildings;

namespace Hollowmere.Tests.Publisher;

/// <summary>The level-up that unlocks the packs pans over the one marked for it, which appears as it is shown.</summary>
public sealed class ResourcePackRevealTests : BuildingTest
{
    [Fact]
    public void TheLevelThatUnlocksPacksRevealsTheMarkedOneAndItPopsUp()
    {
        // Set to 2 while the save below starts at level 1, so a single level-up crosses the limit.
        Tarnwick.remoteConfig.ad_resource_level_requirement = 2;
        Store.SetString(LevelSave.KEY, """{"buildingSaves":[{"index":1,"l":1,"req":[]}]}""");
        Store.SetString(SaveController.SAVE_DATA, """{"corruptionLevel":1}""");
        StartGame();
        var wood = The.WorldController!.ResourcePacks.Single(p => p.lootType == LootElement.Type.Wood);
        Assert.False(wood.GameObject.ActiveSelf);
        Assert.Equal(["ResourcePack Wood"], The.WorldController.ResourcePacks.Where(p => p.displayAsUnlocked).Select(p => p.Name));

        Inventory.wood = 20;
        Inventory.stone = 5;
        EnterArea(The.Cauldron!);
        bool framed = false, shownWhileFramed = false;
        // Stops once level 2 is reached and the level-up sequence is over, as the pan happens
        // within it. The limit of 1800 frames keeps a stuck level-up from looping forever; the
        // level check below then fails.
        for (int i = 0; i < 60 * 30 && (The.Cauldron!.Level < 2 || The.Cauldron.IsLevellingUp); i++)
        {
            Frame();
            var camera = The.CameraController!;
            // Either unlock camera may do the pan, so the object it follows decides whether this
            // pack is in view.
            if (camera.ActiveCamera is GameCamera.Unlock1 or GameCamera.Unlock2
                && camera.GetVirtualCamera(camera.ActiveCamera)!.Follow == wood.Transform)
            {
                framed = true;
                // Or-ing keeps a hit from any one frame, since the pack may still be hidden when
                // the pan begins.
                shownWhileFramed |= wood.GameObject.ActiveSelf;
            }
        }
        Assert.Equal(2, The.Cauldron!.Level);
        Assert.True(framed);
        Assert.True(shownWhileFramed); // it is enabled by its own reveal, in front of the camera
        Assert.True(wood.IsActive());
    }
}
