/*
 * Tests the HUD's tool list: icon colours by ownership, the two toggle buttons, and the slide that
 * closes and opens the list. The constructor loads a game and runs 30 frames so that the display
 * has settled. Tools are added through SaveController.inventoryData, and the display must react
 * within that call, since the tests check it before stepping a frame.
 */
using Hollowmere.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Persistence;
using Hollowmere.Tests.Support;
using Hollowmere.UI;

namespace Hollowmere.Tests.UI;

public class UIToolsDisplayTests : GameTest
{
    public UIToolsDisplayTests()
    {
        LoadGame();
        Frame(30);
    }

    /// <summary>
    /// Includes inactive objects, so the lookup does not depend on the display being switched on.
    /// </summary>
    private static UIToolsDisplay Tools => The.UIGameplay!.GetComponentInChildren<UIToolsDisplay>(includeInactive: true)!;

    private void Frame(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runner.Step();
    }

    [Fact]
    public void OwnedToolsAreWhiteAndTheOthersDark()
    {
        Assert.Equal(1f, Tools.group!.Alpha, 3);
        // A new game owns the Axe but not the Pickaxe or the Sickle; the other tests add those two
        // to complete the set.
        Assert.Equal(Color.White, Tools.iconMap[ToolType.Axe].Color);
        Assert.Equal(Tools.offColor, Tools.iconMap[ToolType.Pickaxe].Color);
        Assert.Equal(Tools.offColor, Tools.iconMap[ToolType.Sickle].Color);
    }

    [Fact]
    public void AnAddedToolLightsUpAndTheButtonsAppearOnceAllAreOwned()
    {
        SaveController.inventoryData.AddTool(ToolType.Pickaxe);
        Assert.Equal(Color.White, Tools.iconMap[ToolType.Pickaxe].Color);
        // Two of the three tools are owned at this point, so neither button may show yet.
        Assert.False(Tools.toggleToOffBtn!.ActiveSelf);
        Assert.False(Tools.toggleToOnBtn!.ActiveSelf);

        SaveController.inventoryData.AddTool(ToolType.Sickle);
        // The list is open at first, so the button that closes it appears and its counterpart
        // stays hidden.
        Assert.True(Tools.toggleToOffBtn.ActiveSelf);
        Assert.False(Tools.toggleToOnBtn.ActiveSelf);
        Assert.True(Tools.mask!.Enabled);
    }

    [Fact]
    public void ClosingSlidesTheListDownByItsHeightAndOpeningBringsItBack()
    {
        SaveController.inventoryData.AddTool(ToolType.Pickaxe);
        SaveController.inventoryData.AddTool(ToolType.Sickle);
        Tools.OnToggleDisplay(false);
        Assert.True(Tools.toggleToOnBtn!.ActiveSelf);
        Assert.False(Tools.toggleToOffBtn!.ActiveSelf);
        Frame(30);
        // Closed means shifted down by exactly its own height: a list 120 high would rest at -120.
        // The 30 frames before this let the slide finish.
        Assert.Equal(-Tools.listRect!.SizeDelta.Y, Tools.listRect.AnchoredPosition.Y, 2);
        Tools.OnToggleDisplay(true);
        Frame(30);
        Assert.Equal(0f, Tools.listRect.AnchoredPosition.Y, 2);
    }
}
