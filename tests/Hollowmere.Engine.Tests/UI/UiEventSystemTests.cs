/*
 * Drives UiEventSystem with made-up pointer positions and checks which object is hit and which
 * events follow. Raycast tests ask for the object directly, while Pointer tests send down, move
 * and up phases and read a log filled by the button's events. The fixture must exist first,
 * because it sets the screen size and the canvas that the static system works on. Offsets passed
 * to Centre are in pixels from the middle of the screen.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.UI;

namespace Hollowmere.Engine.Tests.UI;

public class UiEventSystemTests
{
    [Fact]
    public void TheTopmostGraphicThatCatchesHitsWins()
    {
        using var fx = new UiFixture();
        // Back reaches 200 from the centre and Front 50, so an offset of 150 hits Back alone and
        // 250 hits nothing. Front wins in the middle because it is the later sibling.
        var back = UiFixture.Image(fx.Root, "Back", 400f, 400f);
        var front = UiFixture.Image(fx.Root, "Front", 100f, 100f);
        var label = UiFixture.Child(front.Rect, "Label", 100f, 100f).GameObject.AddComponent<UiText>();
        label.Text = "5";

        Assert.Same(front.GameObject, UiEventSystem.Raycast(UiFixture.Centre()));  // labels let hits through
        Assert.Same(back.GameObject, UiEventSystem.Raycast(UiFixture.Centre(150f)));
        Assert.Null(UiEventSystem.Raycast(UiFixture.Centre(250f)));

        // Turning the flag off makes a graphic transparent to hits without hiding it. The label
        // then wins at the same point once its own flag is on, being drawn above Back.
        front.RaycastTarget = false;
        Assert.Same(back.GameObject, UiEventSystem.Raycast(UiFixture.Centre()));
        label.RaycastTarget = true;
        Assert.Same(label.GameObject, UiEventSystem.Raycast(UiFixture.Centre()));
    }

    [Fact]
    public void InactiveSubtreesPassThroughFadeGroupsAndMasksFilterHits()
    {
        using var fx = new UiFixture();
        var back = UiFixture.Image(fx.Root, "Back", 400f, 400f);
        var panel = UiFixture.Child(fx.Root, "Panel", 200f, 200f);
        var button = UiFixture.Image(panel, "Button", 200f, 200f);

        Assert.Same(button.GameObject, UiEventSystem.Raycast(UiFixture.Centre(90f)));

        var mask = panel.GameObject.AddComponent<UiMask>();
        // The panel reaches 100 to the right of the centre, so the inset leaves it visible up to
        // 50. The offset 90 now falls through to Back, while 40 still hits the button.
        mask.InsetRight = 50f; // visible area ends 50 units before the right edge
        Assert.Same(back.GameObject, UiEventSystem.Raycast(UiFixture.Centre(90f)));
        Assert.Same(button.GameObject, UiEventSystem.Raycast(UiFixture.Centre(40f)));

        var group = panel.GameObject.AddComponent<FadeGroup>();
        // The group sits on the panel, yet the flag lets hits through the button below it. It is
        // set back to true so that the next check depends on deactivation alone.
        group.BlocksRaycasts = false;
        Assert.Same(back.GameObject, UiEventSystem.Raycast(UiFixture.Centre()));
        group.BlocksRaycasts = true;

        panel.GameObject.SetActive(false);
        Assert.Same(back.GameObject, UiEventSystem.Raycast(UiFixture.Centre()));
        back.GameObject.SetActive(false);
        Assert.False(UiEventSystem.IsPointerOverUi(UiFixture.Centre()));
    }

    [Fact]
    public void WorldCanvasesAreHitThroughTheCameraRayUnlessShrunkOrWithoutACamera()
    {
        // One camera ray serves every world canvas of a hit test.
        using var fx = new UiFixture();
        // Places a 2 by 2 canvas at depth 5 in front of the test camera, which starts at z -10 and
        // looks along +z. Left covers x -4 to -2 and Right covers 2 to 4, so x = 0 falls between
        // them.
        Canvas Bubble(string name, float x)
        {
            var canvas = new GameObject(name).AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.WorldSpace;
            canvas.Rect.SizeDelta = new Vector2(2f, 2f);
            canvas.Transform.Position = new Vector3(x, 0f, 5f);
            UiFixture.Image(canvas.Rect, name + " icon", 2f, 2f);
            return canvas;
        }
        var left = Bubble("Left", -3f);
        var right = Bubble("Right", 3f);
        // This point lies within Right, so the null result comes from the missing projector and
        // not from a miss.
        Assert.Null(UiEventSystem.Raycast(new Vector2(3f, 0.5f))); // no camera yet

        // The projector is static, so the finally block resets it to null; otherwise later tests
        // would start with a camera. It takes the screen point as world x and y, which is why the
        // points below are in world units.
        UiScreen.Projector = new UiFixture.AlongZ();
        try
        {
            Assert.Equal("Right icon", UiEventSystem.Raycast(new Vector2(3.5f, 0.5f))?.Name);
            Assert.Equal("Left icon", UiEventSystem.Raycast(new Vector2(-2.5f, -0.5f))?.Name);
            Assert.Null(UiEventSystem.Raycast(new Vector2(0f, 0f)));

            // A canvas scaled to zero has no area left to hit. Left is checked again to show that
            // one collapsed canvas does not stop the search through the others.
            right.Transform.LocalScale = Vector3.Zero; // popped shut
            Assert.Null(UiEventSystem.Raycast(new Vector2(3.5f, 0.5f)));
            Assert.Equal("Left icon", UiEventSystem.Raycast(new Vector2(-2.5f, -0.5f))?.Name);

            // A graphic that goes stops catching; one added to a plain object starts.
            var icon = left.Transform.GetChild(0).GameObject;
            Component.Destroy(icon.GetComponent<UiImage>());
            // The runner is stepped before the check so that the destroy has been carried out by
            // then.
            fx.Runner.Step();
            Assert.Null(UiEventSystem.Raycast(new Vector2(-2.5f, -0.5f)));
            icon.AddComponent<UiImage>();
            // The object existed before it got its image, so hit testing must pick up a graphic
            // added later, not just those present when the canvas was made.
            Assert.Same(icon, UiEventSystem.Raycast(new Vector2(-2.5f, -0.5f)));
        }
        finally { UiScreen.Projector = null; }
    }

    [Fact]
    public void HigherSortingOrderCanvasesAreHitFirst()
    {
        using var fx = new UiFixture();
        var low = UiFixture.Image(fx.Root, "Low");
        var overlay = new GameObject("Overlay").AddComponent<Canvas>();
        // Matching the reference resolution gives both canvases the same scale, so the two images
        // overlap at the centre and sorting order alone decides. Changing the order afterwards
        // must take effect at the next raycast.
        overlay.ReferenceResolution = fx.Canvas.ReferenceResolution;
        var high = UiFixture.Image(overlay.Rect, "High");
        overlay.SortingOrder = -1;
        Assert.Same(low.GameObject, UiEventSystem.Raycast(UiFixture.Centre()));
        overlay.SortingOrder = 5;
        Assert.Same(high.GameObject, UiEventSystem.Raycast(UiFixture.Centre()));
    }

    [Fact]
    public void AButtonSeesDownUpAndClickWhenReleasedOverIt()
    {
        using var fx = new UiFixture();
        var image = UiFixture.Image(fx.Root, "Play", 200f, 100f);
        var log = Record(image.GameObject.AddComponent<UiButton>());

        UiEventSystem.Pointer(PointerPhase.Down, UiFixture.Centre());
        UiEventSystem.Pointer(PointerPhase.Move, UiFixture.Centre(20f));
        UiEventSystem.Pointer(PointerPhase.Up, UiFixture.Centre(20f));
        // Enter comes before down because the press is also the pointer's first contact with the
        // button. The 20 px move stays inside and logs nothing, and the release ends the hover, so
        // exit follows click.
        Assert.Equal(["enter", "down", "up", "click", "exit"], log);
    }

    [Fact]
    public void DraggingOffAndBackOnExitsAndEntersAndReleasingOutsideDoesNotClick()
    {
        using var fx = new UiFixture();
        var image = UiFixture.Image(fx.Root, "Play", 200f, 100f);
        var button = image.GameObject.AddComponent<UiButton>();
        var log = Record(button);

        UiEventSystem.Pointer(PointerPhase.Down, UiFixture.Centre());
        // The button reaches 100 from the centre, so 300 is well outside. Leaving it logs an exit
        // but does not end the press.
        UiEventSystem.Pointer(PointerPhase.Move, UiFixture.Centre(300f));
        Assert.True(button.IsPressed);
        UiEventSystem.Pointer(PointerPhase.Move, UiFixture.Centre());
        UiEventSystem.Pointer(PointerPhase.Move, UiFixture.Centre(300f));
        UiEventSystem.Pointer(PointerPhase.Up, UiFixture.Centre(300f));
        // Up still goes to the button that took the press, even with the pointer elsewhere, but
        // click needs the release to be over it. The last exit came from the move, so the release
        // adds no second one.
        Assert.Equal(["enter", "down", "exit", "enter", "exit", "up"], log);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void EventsReachTheNearestHandlerAboveTheHit()
    {
        using var fx = new UiFixture();
        var frame = UiFixture.Image(fx.Root, "Frame", 200f, 200f);
        var log = Record(frame.GameObject.AddComponent<UiButton>());
        UiFixture.Image(frame.Rect, "Icon", 50f, 50f); // the icon is hit, the button above it answers

        // The hit object has no handler of its own, so the event climbs through its parents until
        // it finds the button on the frame.
        UiEventSystem.Pointer(PointerPhase.Down, UiFixture.Centre());
        UiEventSystem.Pointer(PointerPhase.Up, UiFixture.Centre());
        Assert.Contains("click", log);
    }

    [Fact]
    public void ANonInteractableGroupSilencesButtonsButStillCatchesThePointer()
    {
        using var fx = new UiFixture();
        var panel = UiFixture.Image(fx.Root, "Popup", 300f, 300f);
        var group = panel.GameObject.AddComponent<FadeGroup>();
        var button = UiFixture.Image(panel.Rect, "Ok", 100f, 100f).GameObject.AddComponent<UiButton>();
        var log = Record(button);
        group.Interactable = false;

        // True means that the UI caught the pointer although no button reacted. A disabled popup
        // therefore still keeps presses from reaching what lies behind it.
        Assert.True(UiEventSystem.Pointer(PointerPhase.Down, UiFixture.Centre()));
        UiEventSystem.Pointer(PointerPhase.Up, UiFixture.Centre());
        Assert.Empty(log);

        group.Interactable = true;
        // The button's own flag must also stop Click when it is called from code. Once enabled,
        // such a call logs just "click", with no down or up around it.
        button.Interactable = false;
        button.Click();
        Assert.Empty(log);
        button.Interactable = true;
        button.Click();
        Assert.Equal(["click"], log);
    }

    [Fact]
    public void AnExceptionInAHandlerIsReportedAndTheSystemGoesOn()
    {
        using var fx = new UiFixture();
        var errors = new List<Exception>();
        // The handler collects what the event system reports. The exception must arrive here and
        // not escape from Pointer, or the test would end at the first release.
        fx.Runner.World.ExceptionHandler = (_, e) => errors.Add(e);
        var button = UiFixture.Image(fx.Root, "Bad").GameObject.AddComponent<UiButton>();
        button.Clicked += () => throw new InvalidOperationException("boom");
        UiEventSystem.Pointer(PointerPhase.Down, UiFixture.Centre());
        UiEventSystem.Pointer(PointerPhase.Up, UiFixture.Centre());
        Assert.Single(errors);
        UiEventSystem.Pointer(PointerPhase.Down, UiFixture.Centre());
        UiEventSystem.Pointer(PointerPhase.Up, UiFixture.Centre());
        // A second full press shows that the failure left no half-finished press state behind.
        Assert.Equal(2, errors.Count); // the next press is handled as usual
    }

    [Fact]
    public void ATogglesClickFlipsItAndCodeCanSetItSilently()
    {
        using var fx = new UiFixture();
        var toggle = UiFixture.Image(fx.Root, "Music").GameObject.AddComponent<UiToggle>();
        var on = new GameObject("On");
        var off = new GameObject("Off");
        toggle.OnObject = on;
        toggle.OffObject = off;
        var changes = new List<bool>();
        toggle.ValueChanged += changes.Add;

        // The silent setter skips the event but still switches the two objects, so the display
        // matches the value.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Empty(changes);
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);

        UiEventSystem.Pointer(PointerPhase.Down, UiFixture.Centre());
        UiEventSystem.Pointer(PointerPhase.Up, UiFixture.Centre());
        // The toggle was on, so one click turns it off; the event carries the new value, false.
        Assert.False(toggle.IsOn);
        Assert.Equal([false], changes);
        Assert.True(off.ActiveSelf);

        toggle.IsOn = true;
        // The setter compares with the current value first, so a repeated assignment leaves the
        // list at two entries.
        toggle.IsOn = true; // no change, no event
        Assert.Equal([false, true], changes);
    }

    [Fact]
    public void FadeGroupAlphasMultiplyDownTheTree()
    {
        using var fx = new UiFixture();
        var outer = UiFixture.Child(fx.Root, "Outer");
        var inner = UiFixture.Child(outer, "Inner");
        var image = UiFixture.Image(inner, "Icon");
        image.Color = image.Color.WithAlpha(0.5f);
        outer.GameObject.AddComponent<FadeGroup>().Alpha = 0.5f;
        var innerGroup = inner.GameObject.AddComponent<FadeGroup>();
        innerGroup.Alpha = 0.8f;
        // The image's 0.5, the outer group's 0.5 and the inner group's 0.8 multiply to 0.2.
        // Ignoring parent groups drops the outer factor, which leaves 0.5 × 0.8 = 0.4. The
        // comparison uses five decimals because float products are not exact.
        Assert.Equal(0.2f, image.EffectiveAlpha, 5);
        innerGroup.IgnoreParentGroups = true;
        Assert.Equal(0.4f, image.EffectiveAlpha, 5);
    }

    /// <summary>
    /// Subscribes to the button's events and returns the live list, which keeps filling as events
    /// fire. It has to be called before the pointer input, since earlier events are not recorded.
    /// </summary>
    private static List<string> Record(UiButton b)
    {
        var log = new List<string>();
        b.Down += () => log.Add("down");
        b.Up += () => log.Add("up");
        b.Entered += () => log.Add("enter");
        b.Exited += () => log.Add("exit");
        b.Clicked += () => log.Add("click");
        return log;
    }
}
