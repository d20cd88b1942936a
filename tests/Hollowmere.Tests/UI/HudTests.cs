/*
 * Checks that the HUD follows the game's state: inventory lines, the cauldron widget with its
 * requirement icons, and the drop button. Most tests begin with `StartAtLevel`, which writes a
 * save and starts the game from it, then change the inventory, the requirements or the button and
 * read the widgets back. Some effects must show at once and are read without a step, while
 * animated or per-frame ones are read after `Frame`. The static accessors at the top lead from the
 * running HUD to its parts.
 */
using Hollowmere.Core;
using Hollowmere.Persistence;
using Hollowmere.Tests.Buildings;
using Hollowmere.UI;

namespace Hollowmere.Tests.UI;

public class HudTests : BuildingTest
{
    /// <summary>
    /// Looked up anew on each use, so after a relaunch these accessors reach the new HUD and not
    /// the old one. They need a started game.
    /// </summary>
    private static UIGameplay Hud => The.UIGameplay!;
    private static UICauldronProgress Progress => Hud.cauldronProgress!;
    private static UICauldronRequirementsHeader Header => Progress.requirementsHeader!;
    private static UIInventory Lines => Hud.GetComponentInChildren<UIInventory>(includeInactive: true)!;

    /// <summary>
    /// The save must be in the store before `StartGame` reads it. In the `$$` raw string single
    /// braces are plain JSON and only `{{level}}` is filled in, so level 2 gives `"l":2` with an
    /// empty requirement list.
    /// </summary>
    private void StartAtLevel(int level)
    {
        Store.SetString(LevelSave.KEY, $$"""{"buildingSaves":[{"index":1,"l":{{level}},"req":[]}]}""");
        StartGame();
    }

    // ---- inventory lines --------------------------------------------------------------------

    [Theory]
    [InlineData(LootElement.Type.Wood)]
    [InlineData(LootElement.Type.CorruptedStone)]
    [InlineData(LootElement.Type.Fish)]
    public void InventoryLineFollowsTheCountAndHidesAtZero(LootElement.Type type)
    {
        StartAtLevel(1);
        var line = Lines.Lines[type];
        // Visibility is switched on the line's parent object, so that is what the test reads, not
        // the text itself.
        Assert.False(line.Transform.Parent!.GameObject.ActiveSelf);

        SaveController.inventoryData.AddResource(type, 7);
        Frame();
        Assert.True(line.Transform.Parent.GameObject.ActiveSelf);
        Assert.Equal("<size=48>7</size><space=0.2em><sprite=\"Resources_Atlas\" name=\"" + GameResources.GetResourceIconName(type) + "\">", line.Text);

        // Takes the count from 7 back to exactly zero, the value at which the line hides.
        SaveController.inventoryData.AddResource(type, -7);
        Frame();
        Assert.False(line.Transform.Parent.GameObject.ActiveSelf);
    }

    [Fact]
    public void InventoryLinesAreBuiltInTheirFixedOrderWithParents()
    {
        StartAtLevel(1);
        var layout = Lines.layout!.Transform;
        Assert.Equal(UIInventory.resources.Length, layout.ChildCount);
        for (int i = 0; i < UIInventory.resources.Length; i++)
        {
            Assert.Equal(UIInventory.resources[i] + "_Parent", layout.GetChild(i).GameObject.Name);
            Assert.Equal(UIInventory.resources[i].ToString(), layout.GetChild(i).GetChild(0).GameObject.Name);
        }
    }

    [Fact]
    public void AGrowingCountBumpsItsLineAndADropDoesNot()
    {
        StartAtLevel(1);
        var line = Lines.Lines[LootElement.Type.Stone].Transform;
        SaveController.inventoryData.AddResource(LootElement.Type.Stone, 3);
        Frame(3);
        // The last argument is a number of decimals: three frames in, the scale must differ from 1
        // visibly, and 30 frames later it must have settled back.
        Assert.NotEqual(1f, line.LocalScale.X, 3);
        Frame(30);
        Assert.Equal(1f, line.LocalScale.X, 3);

        // Going from 3 to 2 keeps the line shown, so the test isolates the missing bump from
        // hiding at zero.
        SaveController.inventoryData.AddResource(LootElement.Type.Stone, -1);
        Frame(3);
        Assert.Equal(1f, line.LocalScale.X, 3);
    }

    // ---- cauldron widget --------------------------------------------------------------------

    [Fact]
    public void CauldronWidgetIsHiddenAtLevelZero()
    {
        StartAtLevel(0);
        Assert.False(Progress.content!.ActiveSelf);
    }

    [Fact]
    public void CauldronWidgetShowsTheLevelAndTheBarBelowMax()
    {
        StartAtLevel(2);
        Assert.True(Progress.content!.ActiveSelf);
        Assert.Equal("2", Progress.levelLabel!.Text);
        Assert.True(Progress.barFill!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(Progress.maxLevelNote!.ActiveSelf);
    }

    [Fact]
    public void AtMaxLevelTheBarAndEveryRequirementIconAreHidden()
    {
        LoadGame();
        // The top level can only be asked of a loaded cauldron, so a first game is started for it,
        // then relaunched on the same store with a save at that level.
        int max = The.Cauldron!.GetMaxLevel();
        Relaunch(Store);
        StartAtLevel(max);
        Assert.True(Progress.content!.ActiveSelf);
        Assert.False(Progress.barFill!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.DoesNotContain(Header.Icons.Values, icon => icon.ActiveSelf);
        // The card says the game is won rather than sitting empty.
        Assert.True(Progress.maxLevelNote!.ActiveSelf);
    }

    [Fact]
    public void TheBarEasesTowardsTheProgress()
    {
        StartAtLevel(1);
        var req = The.Cauldron!.Requirements;
        // Halving what is required, for example wood from 20 to 10, makes the progress greater
        // than zero, so the bar has somewhere to go.
        for (int i = 0; i < req.Count; i++) req[i] = req[i] with { amount = req[i].amount / 2 };
        Hud.UpdateCauldronProgress();
        // A full bar is 570 units wide, so a progress of 0.5 would aim at 285.
        float target = 570f * Progress.targetPercent;
        Assert.True(target > 0f);
        Frame();
        // After one frame the bar must have started but not arrived; a jump straight to the target
        // would fail here.
        Assert.InRange(Progress.barFill!.SizeDelta.X, 1f, target - 1f);
        Frame(120);
        Assert.Equal(target, Progress.barFill.SizeDelta.X, 1);
    }

    // ---- requirement icons ------------------------------------------------------------------

    [Fact]
    public void ResourceIconsTickWhenTheInventoryHoldsExactlyTheAmount()
    {
        StartAtLevel(1); // wood 20, stone 5
        var wood = Header.Icons[LootElement.Type.Wood];
        var stone = Header.Icons[LootElement.Type.Stone];
        Assert.True(wood.ActiveSelf);
        Assert.True(stone.ActiveSelf);
        Assert.False(UICauldronRequirementsHeader.CheckMark(stone)!.ActiveSelf);

        // Four of the five stones must not tick the icon and the fifth must. No frame is stepped,
        // so the header has to react within `AddResource` itself.
        SaveController.inventoryData.AddResource(LootElement.Type.Stone, 4);
        Assert.False(UICauldronRequirementsHeader.CheckMark(stone)!.ActiveSelf);
        SaveController.inventoryData.AddResource(LootElement.Type.Stone, 1);
        Assert.True(UICauldronRequirementsHeader.CheckMark(stone)!.ActiveSelf);
        Assert.False(UICauldronRequirementsHeader.CheckMark(wood)!.ActiveSelf);
    }

    [Fact]
    public void WhileFollowersAreRequiredOnlyTheFollowerIconIsAdded()
    {
        StartAtLevel(2); // one follower, and no follower stands yet
        // The follower icon is kept under the `Unset` key, as followers are no loot type. Wood
        // must be missing from the dictionary, not merely hidden.
        Assert.True(Header.Icons[LootElement.Type.Unset].ActiveSelf);
        Assert.False(Header.Icons.ContainsKey(LootElement.Type.Wood));
    }

    [Fact]
    public void ResetHidesEveryIconAndRefillsOnlyWhenAsked()
    {
        StartAtLevel(1);
        Hud.ResetRequirementHeader(false);
        Assert.DoesNotContain(Header.Icons.Values, icon => icon.ActiveSelf);
        Hud.ResetRequirementHeader(true);
        Assert.True(Header.Icons[LootElement.Type.Wood].ActiveSelf);
    }

    // ---- drop button ------------------------------------------------------------------------

    [Fact]
    public void DropButtonShowsReplacesItsCallbackAndHides()
    {
        StartAtLevel(1);
        int first = 0, second = 0;
        Hud.ShowDropButton(LootElement.Type.Sheep, () => first++);
        Frame(20);
        Assert.True(Hud.DropButtonShown);
        Assert.Equal(1f, Hud.uiDropButton!.Transform.LocalScale.X, 3);

        Hud.ShowDropButton(LootElement.Type.Chicken, () => second++);
        // Read without a frame in between: showing a button that is already up swaps the callback
        // and type but must not restart its scale from small.
        Assert.Equal(1f, Hud.uiDropButton.Transform.LocalScale.X, 3); // no new pop-in
        Hud.PressDropButton();
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(LootElement.Type.Chicken, Hud.DropButtonType);

        Hud.HideDropButton();
        // The flag drops and presses stop counting at once, while the object itself is switched
        // off later, when its exit animation has ended.
        Assert.False(Hud.DropButtonShown);
        Hud.PressDropButton();
        Assert.Equal(1, second);
        Frame(20);
        Assert.False(Hud.uiDropButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void DropButtonShownWhilePoppingOutComesBack()
    {
        StartAtLevel(1);
        Hud.ShowDropButton(LootElement.Type.Sheep, () => { });
        Frame(20);
        Hud.HideDropButton();
        // Two frames leave the exit animation half done. If it were not cancelled, it would still
        // shrink or switch off the button during the 20 frames after the second show.
        Frame(2);
        Hud.ShowDropButton(LootElement.Type.Sheep, () => { });
        Frame(20);
        Assert.True(Hud.DropButtonShown);
        Assert.Equal(1f, Hud.uiDropButton!.Transform.LocalScale.X, 3);
    }
}
