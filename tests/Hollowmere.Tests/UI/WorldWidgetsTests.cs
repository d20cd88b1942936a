/*
 * Tests the world canvas widgets: the progress bars and the bubble that shows a missing tool or
 * level. Callers repeat SetProgress or Show while they need a widget, and a stepped frame then
 * brings it up to date, so the tests call, step and read. A bar leaves on HideProgress, whereas
 * the bubble leaves by itself two seconds after the last Show. The two are linked: while
 * worldProgressBar is shown the bubble gives way, which the last two tests cover.
 */
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Tests.Support;
using Hollowmere.UI;

namespace Hollowmere.Tests.UI;

public class WorldWidgetsTests : GameTest
{
    public WorldWidgetsTests() => LoadGame();

    private static UIWorldCanvas Canvas => The.UIWorldCanvas!;
    private static UIWorldToolRequirement Bubble => Canvas.requirementDisplay!;

    private void Frame(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runner.Step();
    }

    // ---- progress bar -----------------------------------------------------------------------

    [Fact]
    public void BarShowsOnProgressAndHidesOnRequest()
    {
        var bar = Canvas.characterProgressBar!;
        bar.SetProgress(new Vector3(1f, 2f, 3f), 0.4f, Color.White);
        Frame();
        Assert.True(bar.IsActive());
        Assert.Equal(0.4f, bar.imageFill!.FillAmount, 3);
        Assert.Equal(new Vector3(1f, 2f, 3f), bar.Transform.Position);
        bar.HideProgress();
        Assert.False(bar.IsActive());
    }

    [Fact]
    public void ABarShownASecondTimeIsAtFullSizeAtOnce()
    {
        var bar = Canvas.characterProgressBar!;
        // Ninety frames, 1.5 seconds, give the first pop-in ample time to finish before the bar is
        // hidden.
        for (int i = 0; i < 90; i++)
        {
            bar.SetProgress(Vector3.Zero, i / 90f, Color.White);
            Frame();
        }
        bar.HideProgress();
        bar.SetProgress(Vector3.Zero, 0.1f, Color.White);
        Frame();
        // Already full size one frame after the second showing, so the pop is not replayed. The
        // next test finds at most half size after one frame of a first showing.
        Assert.Equal(1f, bar.bar!.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void TheFirstShowingPopsIn()
    {
        var bar = Canvas.characterProgressBar!;
        bar.SetProgress(Vector3.Zero, 0.1f, Color.White);
        Frame();
        Assert.InRange(bar.bar!.Transform.LocalScale.X, 0f, 0.5f);
    }

    // ---- requirement bubble -----------------------------------------------------------------

    [Theory]
    [InlineData(ToolType.Axe, false)]
    [InlineData(ToolType.Pickaxe, true)]
    [InlineData(ToolType.Sickle, true)]
    public void AToolRequirementShowsTheToolsIconAndNoLevel(ToolType tool, bool hasIcon)
    {
        var target = new GameObject("Node", Runner.World);
        Bubble.Show(target, new Vector3(0f, 2f, 0f), tool);
        Frame();
        Assert.True(Bubble.holder!.ActiveSelf);
        // The Axe has no icon, so its sprite must be null, yet the bubble still opens for it.
        Assert.Equal(hasIcon, Bubble.icon!.Sprite != null);
        Assert.False(Bubble.levelText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ALevelRequirementShowsTheCauldronAndTheLevelLine()
    {
        Bubble.Show(new Vector3(5f, 1f, 5f), 3);
        Frame();
        Assert.Same(Bubble.iconCauldron, Bubble.icon!.Sprite);
        Assert.True(Bubble.levelText!.GameObject.ActiveSelf);
        Assert.Equal("LVL <size=52>3</size>", Bubble.levelText.Text);
        Assert.Equal(new Vector3(5f, 1f, 5f), Bubble.Transform.Position);
    }

    [Fact]
    public void TheBubbleFollowsItsTarget()
    {
        var target = new GameObject("Animal", Runner.World);
        Bubble.Show(target, new Vector3(0f, 2f, 0f), 4);
        // Moved after Show, so the bubble must read the target's position each frame: (3, 0, 1)
        // plus the offset (0, 2, 0) gives (3, 2, 1).
        target.Transform.Position = new Vector3(3f, 0f, 1f);
        Frame();
        Assert.Equal(new Vector3(3f, 2f, 1f), Bubble.Transform.Position);
    }

    [Fact]
    public void TheBubbleStaysWhileRequestedAndLeavesTwoSecondsAfterTheLast()
    {
        // 150 frames are 2.5 seconds, longer than the timeout, so the bubble survives only if each
        // Show restarts the wait.
        for (int i = 0; i < 150; i++)
        {
            Bubble.Show(Vector3.Zero, 2);
            Frame();
        }
        Assert.True(Bubble.IsShowing);
        Frame(100); // 1.67 s at 60 frames a second
        Assert.True(Bubble.IsShowing);
        // Now 130 frames, about 2.17 seconds, after the last request. IsShowing must be false
        // here, while the holder gets 20 more frames to animate out.
        Frame(30);
        Assert.False(Bubble.IsShowing);
        Frame(20);
        Assert.False(Bubble.holder!.ActiveSelf);
    }

    [Fact]
    public void WhileTheToolStandBarShowsTheBubbleHidesInstead()
    {
        Canvas.worldProgressBar!.SetProgress(Vector3.Zero, 0.3f, Color.White);
        Bubble.Show(Vector3.Zero, 2);
        Frame();
        Assert.False(Bubble.holder!.ActiveSelf);
    }
    [Fact]
    public void TheBubbleHiddenByTheStandBarShowsAgainOnTheFirstRequestAfterTheBarHasGone()
    {
        Bubble.Show(Vector3.Zero, 2);
        // Lets the bubble open fully, so that the bar interrupts a bubble already on show and not
        // one still to appear.
        Frame(30);
        Assert.True(Bubble.holder!.ActiveSelf);

        Canvas.worldProgressBar!.SetProgress(Vector3.Zero, 0.3f, Color.White);
        Bubble.Show(Vector3.Zero, 2);
        Frame();
        Assert.False(Bubble.holder.ActiveSelf);
        // The flag has to drop together with the holder. If it stayed true, the next Show could
        // take the bubble for open and leave the holder off.
        Assert.False(Bubble.IsShowing);

        Canvas.worldProgressBar.HideProgress();
        // A single request, made as soon as the bar is gone, must be enough to reopen the bubble.
        Bubble.Show(Vector3.Zero, 2);
        Frame(30);
        Assert.True(Bubble.holder.ActiveSelf);
        Assert.True(Bubble.IsShowing);
        Assert.Equal(1f, Bubble.holder.Transform.LocalScale.X, 3); // popped in again
    }
}
