/*
 * Tests how UIPopup shows and hides, with and without animation, on a small popup built by hand.
 * The constructor leaves the root inactive with a background image and a panel under it; each test
 * then calls Show, Hide or their Animate forms and steps the runner into or past the animation.
 * The checks follow the root's active flag, the background's alpha, the panel's scale and the
 * Animation handle, which is null once a show has ended.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.UI;
using Hollowmere.Tests.Support;
using Hollowmere.UI;

namespace Hollowmere.Tests.UI;

public class UIPopupTests : GameTest
{
    private readonly UIPopup _popup;

    public UIPopupTests()
    {
        var root = new GameObject("Popup");
        // Starts hidden, so that the active flag seen after Show is the work of Show.
        root.SetActive(false);
        _popup = root.AddComponent<UIPopup>();
        var bg = new GameObject("Background");
        bg.Transform.SetParent(root.Transform);
        bg.AddComponent<RectTransform>();
        _popup.background = bg.AddComponent<UiImage>();
        _popup.popup = new GameObject("Panel");
        _popup.popup.Transform.SetParent(root.Transform);
    }

    [Fact]
    public void ShowFadesTheBackgroundInAndPopsThePanel()
    {
        _popup.Show();
        Assert.True(_popup.GameObject.ActiveSelf);
        // Read before any frame has run: Show sets the starting state itself, so the popup cannot
        // flash up whole for one frame.
        Assert.Equal(0f, _popup.BackgroundAlpha);
        Assert.Equal(Vector3.Zero, _popup.popup!.Transform.LocalScale);

        Runner.Run(0.3f);
        Assert.Equal(UIPopup.BACKGROUND_ALPHA, _popup.BackgroundAlpha, 4);
        Assert.Equal(Vector3.One, _popup.popup.Transform.LocalScale);
        Assert.Null(_popup.Animation);
    }

    [Fact]
    public void HideFadesOutThenDeactivatesEvenWhenTimeIsStopped()
    {
        _popup.Show();
        Runner.Run(0.3f);
        // A popup may close while the game is paused, so the hide must run on unscaled time or it
        // would never end.
        Runner.World.Time.TimeScale = 0f;

        _popup.Hide();
        // The root has to stay active until the fade is over, so it is still on at 0.1 s and off
        // by 0.3 s.
        Runner.Run(0.1f);
        Assert.True(_popup.GameObject.ActiveSelf);
        Runner.Run(0.2f);
        Assert.False(_popup.GameObject.ActiveSelf);
        Assert.Equal(0f, _popup.BackgroundAlpha, 4);
    }

    [Fact]
    public void HidingDuringTheShowStopsTheShow()
    {
        _popup.Show();
        Runner.Run(0.1f);
        // A show left running beside the hide would push the scale back towards one; zero at the
        // end proves it was stopped.
        _popup.Hide();
        Runner.Run(0.3f);
        Assert.False(_popup.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, _popup.popup!.Transform.LocalScale);
    }

    [Fact]
    public void ShownAtOnceAfterAnAnimatedHideThePopupIsWhole()
    {
        _popup.Show();
        Runner.Run(0.3f);
        _popup.Hide();
        Runner.Run(0.3f);

        // The animated hide left scale and alpha at zero, so an instant show must restore both and
        // not merely activate the root.
        _popup.AnimateShow(false);
        Assert.True(_popup.GameObject.ActiveSelf);
        Assert.True(_popup.popup!.ActiveSelf);
        Assert.Equal(Vector3.One, _popup.popup.Transform.LocalScale);
        Assert.Equal(UIPopup.BACKGROUND_ALPHA, _popup.BackgroundAlpha, 4);
        Assert.Null(_popup.Animation);
    }

    [Fact]
    public void WithoutItsPartsOrAnimationThePopupSwitchesAtOnce()
    {
        // With no background to fade, the request for animation is ignored. No frame is stepped
        // here, so a delayed switch would fail.
        _popup.background = null;
        _popup.AnimateShow(true);
        Assert.True(_popup.GameObject.ActiveSelf);
        Assert.Null(_popup.Animation);
        _popup.AnimateHide(true);
        Assert.False(_popup.GameObject.ActiveSelf);
    }
}
