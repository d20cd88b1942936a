/*
 * Checks the bubbles and the button that float over world objects: what they list, when they show
 * or hide, and how they follow their target. Each test loads the game scene, makes a bubble from
 * its template or takes the cauldron's own, feeds it requirements and steps frames. Text and line
 * changes are in place when the update call returns, while showing and hiding are given 20 frames
 * to play out, so tests step before they check visibility.
 */
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.UI;
using Hollowmere.Tests.Support;
using Hollowmere.UI;
using Req = Hollowmere.Data.BuildingData.ResourceRequirements;

namespace Hollowmere.Tests.UI;

public class BubbleTests : GameTest
{
    /// <summary>
    /// The scene supplies the cauldron, whose level the follower bubble compares with the homes'
    /// levels.
    /// </summary>
    public BubbleTests() => LoadGame();

    private void Frame(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runner.Step();
    }

    /// <summary>
    /// Asks the game for the icon name, so the expected text follows the atlas naming.
    /// </summary>
    private static string Icon(LootElement.Type type) => GameResources.GetResourceIconName(type);

    // ---- resource bubble --------------------------------------------------------------------

    private static UIWorldResourceRequirement ResourceBubble() => BubbleBuilder.ResourceBubble.Instantiate();

    [Fact]
    public void AllZeroAmountsHideTheBubble()
    {
        var bubble = ResourceBubble();
        bubble.UpdateRequirements([new Req(LootElement.Type.Wood, 0), new Req(LootElement.Type.Stone, 0)]);
        Frame(20);
        Assert.False(bubble.IsShown);
        // The holder's parent is the object that gets switched off, so the check goes one level
        // up.
        Assert.False(bubble.requirementHolder!.Transform.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void OneRequirementShowsOneLineWithItsIconAndCount()
    {
        var bubble = ResourceBubble();
        bubble.UpdateRequirements([new Req(LootElement.Type.Wood, 5)]);
        Frame(20);
        Assert.True(bubble.IsShown);
        // Half size is the resting scale of a shown bubble, reached once the show animation is
        // over.
        Assert.Equal(0.5f, bubble.requirementHolder!.Transform.Parent!.LocalScale.X, 3);
        var line = Assert.Single(bubble.Lines).Value;
        Assert.Equal("<size=68><sprite=\"Resources_Atlas\" name=\"" + Icon(LootElement.Type.Wood) + "\"></size><br>5", line.Text);
    }

    [Fact]
    public void AShorterListHidesTheLinesNoLongerListed()
    {
        var bubble = ResourceBubble();
        bubble.UpdateRequirements([new Req(LootElement.Type.Wood, 5), new Req(LootElement.Type.Stone, 2)]);
        bubble.UpdateRequirements([new Req(LootElement.Type.Wood, 3)]);
        Assert.True(bubble.Lines[LootElement.Type.Wood].GameObject.ActiveSelf);
        // The unlisted line stays in the dictionary and is only deactivated, so it can still be
        // looked up here.
        Assert.False(bubble.Lines[LootElement.Type.Stone].GameObject.ActiveSelf);
        Assert.EndsWith("<br>3", bubble.Lines[LootElement.Type.Wood].Text);
    }

    /// <summary>
    /// Turns "Wood:5,Stone:2" into two requirements, in that order. Empty text is handled apart,
    /// since splitting it yields one empty entry that would fail to parse as a type.
    /// </summary>
    private static Req[] Parse(string list) =>
        list.Length == 0 ? [] : list.Split(',').Select(e => e.Split(':')).Select(p => new Req(Enum.Parse<LootElement.Type>(p[0]), int.Parse(p[1]))).ToArray();

    /// <summary>
    /// The pairs cover a list replaced by other types, a type that stays but drops to zero, a
    /// changed order and a list that grows. An amount of zero counts as not listed: after
    /// "Wood:0,Stone:3" only Stone is left.
    /// </summary>
    [Theory]
    [InlineData("Wood:5", "Stone:3", "Stone")]
    [InlineData("Wood:5,Stone:2", "Mushroom:1,Pumpkin:4", "Mushroom,Pumpkin")]
    [InlineData("Wood:5", "Wood:0,Stone:3", "Stone")]
    [InlineData("Wood:5,Stone:2", "Stone:2,Wood:1", "Stone,Wood")]
    [InlineData("Stone:1", "Wood:2,Stone:1,Fish:3", "Stone,Wood,Fish")]
    public void TheBubbleShowsExactlyTheLinesOfTheNewestList(string first, string second, string expected)
    {
        var bubble = ResourceBubble();
        bubble.UpdateRequirements(Parse(first));
        Frame(20);
        bubble.UpdateRequirements(Parse(second));
        Frame(20);
        // Both sides are sorted before comparing, so the test fixes which lines are visible and
        // not their order.
        var shown = bubble.Lines.Where(l => l.Value.GameObject.ActiveSelf).Select(l => l.Key.ToString()).Order();
        Assert.Equal(expected.Split(',').Order(), shown);
        Assert.True(bubble.IsShown);
    }

    [Fact]
    public void EmptyListHidesAShownBubble()
    {
        var bubble = ResourceBubble();
        bubble.UpdateRequirements([new Req(LootElement.Type.Wood, 5)]);
        // Lets the bubble come up fully first, so the empty list has to hide a visible bubble and
        // not merely keep a new one from showing.
        Frame(20);
        bubble.UpdateRequirements([]);
        Frame(20);
        Assert.False(bubble.IsShown);
        Assert.False(bubble.requirementHolder!.Transform.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ATypeWithoutAnAtlasIconShowsItsBareNumber()
    {
        Assert.Equal("", Icon(LootElement.Type.Unset));
        // With no icon name the line drops the sprite markup and the line break, leaving only the
        // amount.
        Assert.Equal("7", UIWorldResourceRequirement.LineText(LootElement.Type.Unset, 7));
    }

    [Fact]
    public void TheCauldronsBubbleListsWhatItStillNeedsAboveIt()
    {
        var cauldron = The.Cauldron!;
        var bubble = cauldron.RequirementBubble!;
        Frame(20);
        Assert.True(bubble.IsShown);
        // The 10 wood is what the loaded game asks for at its starting level; the test sets no
        // requirement itself.
        Assert.EndsWith("<br>10", bubble.Lines[LootElement.Type.Wood].Text);
        Assert.Equal(cauldron.Transform.Position + cauldron.resourceReqBubbleOffset, bubble.Transform.Position);
    }

    // ---- follower bubble --------------------------------------------------------------------

    private static UIWorldFollowerRequirement FollowerBubble(params int[] homes)
    {
        var bubble = BubbleBuilder.FollowerBubble.Instantiate();
        // Replaces the source of the homes' unlock levels with the given list, so the label tests
        // do not depend on the game's building data.
        bubble.followerHomeUnlockLevels = () => homes;
        return bubble;
    }

    [Fact]
    public void FollowerLineReadsTheMissingCount()
    {
        The.Cauldron!.Level = 1;
        var bubble = FollowerBubble(1, 3, 3, 6);
        bubble.UpdateRequirements(2);
        Frame(20);
        Assert.True(bubble.IsShown);
        Assert.Equal("<size=68><sprite=\"Resources_Atlas\" name=\"Resource_Icon_Follower\"></size><br>2", bubble.FollowerText!.Text);
    }

    /// <summary>
    /// For two missing followers the label names level 3, the second of the home levels 1, 3, 3, 6
    /// put in order. At cauldron level 2 that home is still locked and the label shows; at level 3
    /// it is reached and the label goes.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void LevelLabelShowsTheLevelOfTheNthFollowerHome(int cauldronLevel, bool shown)
    {
        The.Cauldron!.Level = cauldronLevel;
        var bubble = FollowerBubble(6, 3, 1, 3);
        bubble.UpdateRequirements(2);
        Assert.Equal(shown, bubble.lvlRequirement!.ActiveSelf);
        if (shown) Assert.Equal("<size=14>LVL</size><space=0.1em>3", bubble.lvlReqText!.Text);
    }

    /// <summary>
    /// The cauldron's level decides here, not the count: even with five followers missing the
    /// bubble stays hidden once no further level can be reached.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void AtMaxLevelTheFollowerBubbleStaysHidden(int missing)
    {
        The.Cauldron!.Level = The.Cauldron.GetMaxLevel();
        var bubble = FollowerBubble(1, 2, 3, 4, 5);
        bubble.UpdateRequirements(missing);
        Frame(20);
        Assert.False(bubble.IsShown);
        Assert.False(bubble.root!.ActiveSelf);
    }

    [Fact]
    public void NoMissingFollowersHidesTheBubbleAndTheLabel()
    {
        The.Cauldron!.Level = 1;
        var bubble = FollowerBubble(3);
        // One missing follower with the only home at level 3 and the cauldron at 1 calls for both
        // bubble and label, so the zero that follows has something to take away.
        bubble.UpdateRequirements(1);
        bubble.UpdateRequirements(0);
        Frame(20);
        Assert.False(bubble.IsShown);
        Assert.False(bubble.lvlRequirement!.ActiveSelf);
    }

    // ---- world button -----------------------------------------------------------------------

    private UIWorldButton WorldButton()
    {
        var go = new GameObject("Assign", Runner.World);
        // Inactive while it is put together, so btn is assigned before the component first wakes.
        // Switching it on and off afterwards runs that first wake and leaves the button hidden,
        // the state Show starts from.
        go.SetActive(false);
        var button = go.AddComponent<UIWorldButton>();
        button.btn = go.AddComponent<UiButton>();
        go.SetActive(true);
        go.SetActive(false);
        return button;
    }

    [Fact]
    public void ShowOnAVisibleButtonDoesNotRestartItsAnimation()
    {
        var button = WorldButton();
        button.Show(1f);
        Frame(5);
        float scale = button.Transform.LocalScale.X;
        // Five frames in, the animation is under way; the upper bound above 1 allows for an
        // overshoot.
        Assert.InRange(scale, 0.01f, 1.2f);
        button.Show(1f);
        // Compared with no frame in between, so a restarted animation would show as a jump in
        // scale.
        Assert.Equal(scale, button.Transform.LocalScale.X);
    }

    [Fact]
    public void HideWithoutAnimationHidesAtOnce()
    {
        var button = WorldButton();
        button.Show(1f);
        Frame(20);
        button.Hide(false);
        // No frame runs after Hide, so both the object and the click handling must be off when the
        // call returns.
        Assert.False(button.GameObject.ActiveSelf);
        Assert.False(button.btn!.Interactable);
    }

    [Fact]
    public void TheButtonTracksItsObjectAndRunsItsCallback()
    {
        var button = WorldButton();
        var target = new GameObject("Building", Runner.World);
        int clicks = 0;
        button.Setup(target, new Vector3(0f, 3f, 0f), () => clicks++);
        button.Show(1f);
        // Moved after Setup and Show, so the button has to keep following and not just copy the
        // position once: (4, 0, 2) plus the offset (0, 3, 0) gives (4, 3, 2).
        target.Transform.Position = new Vector3(4f, 0f, 2f);
        Frame(20);
        Assert.Equal(new Vector3(4f, 3f, 2f), button.Transform.Position);
        button.btn!.Click();
        Assert.Equal(1, clicks);
    }
}
