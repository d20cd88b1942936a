/*
 * Checks the notice that appears while progress cannot be written, using a real preference file in
 * a temporary folder. Relaunch puts that file store in place before LoadGame, so the game's saves
 * go to it. The test then blocks the write, waits for the notice, clears the obstacle and waits
 * for a retry to succeed.
 */
using Hollowmere.Core;
using Hollowmere.Engine.Storage;
using Hollowmere.Persistence;
using Hollowmere.Tests.Support;
using Hollowmere.UI;

namespace Hollowmere.Tests.UI;

public sealed class SaveNoticeTests : GameTest
{
    [Fact]
    public void WhileTheStoreCannotWriteTheHudSaysProgressIsNotBeingSavedAndTheGameGoesOn()
    {
        var folder = Directory.CreateTempSubdirectory("hollowmere-notice-");
        try
        {
            var store = FilePreferenceStore.InFolder(folder.FullName);
            Relaunch(store);
            LoadGame();
            var notice = The.UIGameplay!.GetComponentInChildren<UISaveNotice>()!;
            Runner.Run(1f);
            Assert.False(notice.IsShown);

            // The disk refuses the writes: a folder stands where the new file is made.
            Directory.CreateDirectory(store.FilePath + ".tmp");
            SaveController.inventoryData.AddResource(LootElement.Type.Wood, 7);
            SaveController.SaveInventoryData();
            Runner.Run(5f);
            Assert.True(notice.IsShown);
            // The store keeps retrying, as the failure count below shows, but the problem is
            // logged once.
            Assert.Equal(1, Logged.Count(l => l.Message.Contains("Could not write", StringComparison.Ordinal)));
            Assert.InRange(store.FailedWriteCount, 2, 4); // backed off, not one try a frame

            // No further save is requested: the pending write has to go through on a retry, and
            // ten seconds leaves room for the back-off.
            Directory.Delete(store.FilePath + ".tmp");
            Runner.Run(10f);
            Assert.False(notice.IsShown);
            // A second store on the same path has to read the file, so this proves the wood
            // reached the disk.
            Assert.Contains("\"wood\":7", new FilePreferenceStore(store.FilePath).GetString(SaveController.INVENTORY_DATA));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
