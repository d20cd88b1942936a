/*
 * Checks the shared vocabulary of the game: the static events, the icon names looked up for
 * resources, and the reward elements that are paid into the inventory. The event tests subscribe
 * to GameEvents and call its Raise methods directly, with no scene loaded. The icon tests must
 * register an atlas before the first lookup, because the map from resource to icon name is built
 * from the registered sprites and then kept. The claim test follows one reward from LootElement
 * through the inventory and its event to the store.
 */
using Hollowmere.Content.Icons;
using Hollowmere.Engine.UI;
using Hollowmere.Core;
using Hollowmere.Persistence;
using Hollowmere.Tests.Support;
using Hollowmere.UI;

namespace Hollowmere.Tests.Core;

public class VocabularyTests : GameTest
{
    /// <summary>
    /// There is nothing to assert: the test passes when none of the raises throws. The null
    /// follower is harmless here because no listener uses it.
    /// </summary>
    [Fact]
    public void RaisingWithNoListenersCallsOnlyTheDoNothingSubscriber()
    {
        GameEvents.RaiseResourceAmountChanged(LootElement.Type.Wood, true);
        GameEvents.RaiseAfterCauldronLevelUp(3);
        GameEvents.RaisePlayerEnteredCorruption();
        GameEvents.RaisePlayerLeftCorruption();
        GameEvents.RaiseFollowerConverted(null!);
        GameEvents.RaiseBuildingLevelUpStarted();
        GameEvents.RaiseBuildingLevelUpEnded();
        GameEvents.RaiseToolAdded(ToolType.Axe);
        GameEvents.RaiseStaffSkinChanged(1);
    }

    [Fact]
    public void SubscribersRunInOrderAndUnsubscribingDuringARaiseDoesNotBreakIt()
    {
        var calls = new List<string>();
        // Declared before the first handler, whose body refers to it, and assigned afterwards; the
        // handler reads the variable only when it runs.
        Action<int>? second = null;
        Action<int> first = _ =>
        {
            calls.Add("first");
            // A raise already under way works on the list of subscribers it started with, so the
            // second handler still runs this time and is gone from the next raise on.
            GameEvents.OnAfterCauldronLevelUp -= second!;
        };
        second = _ => calls.Add("second");
        GameEvents.OnAfterCauldronLevelUp += first;
        GameEvents.OnAfterCauldronLevelUp += second;

        GameEvents.RaiseAfterCauldronLevelUp(1);
        GameEvents.RaiseAfterCauldronLevelUp(2);

        // The first raise gives "first" and "second", and the second raise gives only "first".
        Assert.Equal(["first", "second", "first"], calls);
    }

    [Fact]
    public void ResetSubscribersKeepsOnlyTheToolSubscribers()
    {
        int tools = 0, resources = 0;
        GameEvents.OnToolAdded += _ => tools++;
        GameEvents.OnResourceAmountChanged += (_, _) => resources++;

        // The tool handler has to survive the reset and the resource handler has to be dropped,
        // hence the counts of 1 and 0 after one raise of each.
        GameEvents.ResetSubscribers();
        GameEvents.RaiseToolAdded(ToolType.Sickle);
        GameEvents.RaiseResourceAmountChanged(LootElement.Type.Stone, false);

        Assert.Equal(1, tools);
        Assert.Equal(0, resources);
    }

    /// <summary>
    /// The corrupted kinds have an underscore in the sprite name that the enum name lacks. Types
    /// without an icon give an empty name instead of failing.
    /// </summary>
    [Theory]
    [InlineData(LootElement.Type.Wood, "resource_icon_Wood")]
    [InlineData(LootElement.Type.CorruptedWood, "resource_icon_Corrupted_Wood")]
    [InlineData(LootElement.Type.CorruptedPumpkin, "resource_icon_Corrupted_Pumpkin")]
    [InlineData(LootElement.Type.Unset, "")]
    [InlineData(LootElement.Type.Sheep, "")]
    [InlineData(LootElement.Type.Chicken, "")]
    public void IconNamesComeFromTheAtlasAndTheMapIsBuiltOnce(LootElement.Type type, string expected)
    {
        IconAtlases.Register();
        Assert.Equal(expected, GameResources.GetResourceIconName(type));
        Assert.Equal(expected, GameResources.GetResourceIconName(type));
        // Sheep has no icon, so this shows that a failed lookup does not make the map build again.
        GameResources.GetResourceIconName(LootElement.Type.Sheep);
        Assert.Equal(1, GameResources.IconMapBuilds);
    }

    [Fact]
    public void ALaterSpriteOfTheSameNameWins()
    {
        // Both sprites resolve to Fish although their prefixes differ, and the one added last
        // replaces the earlier one.
        var atlas = new SpriteAtlas(LootElement.RESOURCES_ATLAS);
        atlas.Add("resource_icon_Fish", 0, 0, 8, 8);
        atlas.Add("resourceSheet_Fish", 8, 0, 8, 8);
        SpriteAtlasLibrary.Register(atlas);
        Assert.Equal("resourceSheet_Fish", GameResources.GetResourceIconName(LootElement.Type.Fish));
    }

    [Fact]
    public void RewardStringIsTheAmountAndTheInlineIcon()
    {
        IconAtlases.Register();
        // The amount stands directly before the tag, without a space, and the tag names both the
        // atlas and the sprite.
        Assert.Equal("5<sprite=\"Resources_Atlas\" name=\"resource_icon_Wood\">", new LootElement(LootElement.Type.Wood, 5).ToRewardString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClaimCreditsTheInventoryAndStoresOnlyWhenAsked(bool save)
    {
        SaveController.Initialize();
        var events = new List<(LootElement.Type, bool)>();
        GameEvents.OnResourceAmountChanged += (t, p) => events.Add((t, p));

        LootElement.Claim(new LootElement(LootElement.Type.Mushroom, 3, "test"), save);

        Assert.Equal(3, SaveController.inventoryData.mushroom);
        Assert.Equal([(LootElement.Type.Mushroom, true)], events);
        // One comparison covers both cases: the new amount must be in the stored text when saving
        // was asked for, and must be missing when it was not.
        Assert.Equal(save, Store.GetString("INVENTORY_DATA").Contains("\"mushroom\":3", StringComparison.Ordinal));
    }
}
