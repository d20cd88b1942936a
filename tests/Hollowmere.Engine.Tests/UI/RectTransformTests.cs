/*
 * Checks where rectangles land on a canvas, in the world and under a screen point. The tests build
 * a tree under the fixture's root, 1080 by 1920 unless a screen size is given, set anchors, pivot,
 * size and position, and read CanvasRect or Size back. Later tests cover parent links that change
 * between reads, the scale of a screen canvas, and world canvases, which need a projector to turn
 * screen points into local ones.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.UI;

namespace Hollowmere.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Size is the anchor span plus the size delta, and the position places the pivot relative to
    /// the anchors. First row: x = 0.5 * 1080 + 10 - 0.5 * 100 = 500 and y = 960 + 20 - 25 = 955.
    /// Second row: the anchors span the full parent, so a delta of -20 leaves 1060 wide with 10 on
    /// either side.
    /// </summary>
    [Theory]
    // anchors min/max, pivot, size delta, anchored position -> canvas rect (x, y, w, h); parent is 1080 x 1920
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 50f, 10f, 20f, 500f, 955f, 100f, 50f)] // centred point
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20f, -40f, 0f, 0f, 10f, 20f, 1060f, 1880f)]       // stretched, inset
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 200f, 100f, 30f, -40f, 30f, 1780f, 200f, 100f)]        // top left
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 50f, 50f, -5f, 5f, 1025f, 5f, 50f, 50f)]               // bottom right
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 80f, 0f, 0f, 0f, 0f, 1080f, 80f)]                 // bottom bar
    public void AnchorsPivotSizeAndPositionPlaceTheRectangle(float aMinX, float aMinY, float aMaxX, float aMaxY, float px, float py,
        float w, float h, float x, float y, float rx, float ry, float rw, float rh)
    {
        using var fx = new UiFixture();
        var r = fx.Root.CreateChild("Box");
        r.AnchorMin = new Vector2(aMinX, aMinY);
        r.AnchorMax = new Vector2(aMaxX, aMaxY);
        r.Pivot = new Vector2(px, py);
        r.SizeDelta = new Vector2(w, h);
        r.AnchoredPosition = new Vector2(x, y);
        Assert.Equal(new UiRect(rx, ry, rw, rh), r.CanvasRect);
    }

    [Fact]
    public void ChildrenFollowTheirParentsPlacementAndScale()
    {
        using var fx = new UiFixture();
        var panel = UiFixture.Child(fx.Root, "Panel", 400f, 200f, 100f, 0f);
        var corner = panel.CreateChild("Corner");
        corner.AnchorMin = corner.AnchorMax = new Vector2(1f, 1f);
        corner.SizeDelta = new Vector2(20f, 20f);
        // The panel's upper right corner is at (640 + 200, 960 + 100) = (840, 1060), and the box
        // is centred on it.
        Assert.Equal(new UiRect(830f, 1050f, 20f, 20f), corner.CanvasRect);

        panel.Transform.LocalScale = new Vector3(2f, 2f, 1f); // grows about the panel's pivot (640, 960)
        // The corner's distance from the pivot doubles to (400, 200), which puts it at (1040,
        // 1160), and the box is now 40 wide.
        Assert.Equal(new UiRect(1020f, 1140f, 40f, 40f), corner.CanvasRect);
        Assert.Equal(new Vector2(400f, 200f), panel.Size); // its own size is unscaled
    }

    [Fact]
    public void SizeWithCurrentAnchorsAccountsForStretch()
    {
        using var fx = new UiFixture();
        var bar = fx.Root.CreateChild("Bar");
        bar.AnchorMin = new Vector2(0f, 0.5f);
        bar.AnchorMax = new Vector2(0.5f, 0.5f);
        bar.SetSizeWithCurrentAnchors(0, 600f);
        // Axis 0 is the width. The anchors already span half of 1080, so only 600 - 540 = 60 is
        // left for the delta.
        Assert.Equal(60f, bar.SizeDelta.X);
        Assert.Equal(600f, bar.Size.X);
    }

    [Fact]
    public void APlacementFollowsNewParentsAndCanvasesAddedOrRemovedAfterItWasRead()
    {
        // The parent links are kept between reads: every change to them must show at the next one.
        using var fx = new UiFixture();
        var left = UiFixture.Child(fx.Root, "Left", 200f, 200f, -300f, 0f);
        var right = UiFixture.Child(fx.Root, "Right", 400f, 400f, 300f, 0f);
        var box = UiFixture.Child(left, "Box", 20f, 20f);
        box.AnchorMin = box.AnchorMax = Vector2.One;
        Assert.Equal(new UiRect(330f, 1050f, 20f, 20f), box.CanvasRect);

        // The box keeps its anchors and offsets and now hangs on the upper right corner of Right,
        // at (1040, 1160).
        box.Transform.SetParent(right.Transform, false);
        Assert.Equal(new UiRect(1030f, 1150f, 20f, 20f), box.CanvasRect);

        // A canvas on the parent makes it a root of its own, placed at its own size.
        var nested = right.GameObject.AddComponent<Canvas>();
        nested.RenderMode = CanvasRenderMode.WorldSpace;
        Assert.Same(right, box.ParentRect);
        Assert.Null(right.ParentRect);
        // As a root, Right is measured from its own pivot at the centre: its corner is at 200,
        // less half the box, 190.
        Assert.Equal(new UiRect(190f, 190f, 20f, 20f), box.CanvasRect);

        GameObject.Destroy(nested);
        // Destroying the component takes effect with the frame, so the old parent link is checked
        // only after a step.
        fx.Runner.Step();
        Assert.Equal(new UiRect(1030f, 1150f, 20f, 20f), box.CanvasRect);

        // A parent without a rectangle makes the box a root with its own size.
        box.Transform.SetParent(new GameObject("Plain").Transform, false);
        Assert.Null(box.ParentRect);
        Assert.Equal(new Vector2(20f, 20f), box.Size);
    }

    /// <summary>
    /// The reference size is 1080 by 1920. On a 1080 by 960 screen the width ratio is 1 and the
    /// height ratio 0.5; match 0 takes the first, match 1 the second. Between them the blend is
    /// made on logarithms: 2^(0.5 * 0 + 0.5 * -1) = 0.7071, not the average of 0.75.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f, 0.5f, 0.5f)]
    [InlineData(1080f, 960f, 0f, 1f)]
    [InlineData(1080f, 960f, 1f, 0.5f)]
    [InlineData(1080f, 960f, 0.5f, 0.70710677f)]
    [InlineData(2160f, 3840f, 0.3f, 2f)]
    public void ScreenCanvasScaleBlendsWidthAndHeightMatch(float screenW, float screenH, float match, float scale)
    {
        using var fx = new UiFixture(screenW, screenH);
        fx.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(scale, fx.Canvas.ScaleFactor, 5);
        // The canvas size is the screen divided by the scale, so 1080 by 960 at 0.5 gives 2160 by
        // 1920.
        Assert.Equal(new Vector2(screenW, screenH) / scale, fx.Canvas.Size);
    }

    [Fact]
    public void ScreenPointsBecomeLocalPointsThroughTheScale()
    {
        using var fx = new UiFixture(540f, 960f); // scale 0.5
        var pad = UiFixture.Child(fx.Root, "Joystick", 300f, 300f, 100f, 0f);
        // The pad's centre is at (640, 960) on the canvas, which is (320, 480) on the screen.
        Assert.True(pad.ScreenPointToLocalPoint(new Vector2(320f, 480f), out var centre));
        Assert.Equal(Vector2.Zero, centre);
        Assert.True(pad.ScreenPointToLocalPoint(new Vector2(345f, 430f), out var p));
        // 25 right and 50 down on the screen, divided by 0.5. Local points are measured from the
        // pivot.
        Assert.Equal(new Vector2(50f, -100f), p);
        // Half the width is 150 on the canvas and 75 on the screen, so the right edge lies at 395,
        // between the two points tested.
        Assert.True(pad.ContainsScreenPoint(new Vector2(390f, 480f)));
        Assert.False(pad.ContainsScreenPoint(new Vector2(400f, 480f)));
    }

    [Fact]
    public void WorldCanvasesLieInTheirObjectsPlaneAndNeedACameraForScreenPoints()
    {
        using var fx = new UiFixture();
        var world = new GameObject("Bubble").AddComponent<Canvas>();
        world.RenderMode = CanvasRenderMode.WorldSpace;
        world.Rect.SizeDelta = new Vector2(2f, 1f);
        world.Transform.Position = new Vector3(10f, 3f, 5f);
        var icon = UiFixture.Child(world.Rect, "Icon", 0.5f, 0.5f, 0.5f, 0f);
        Span<Vector3> corners = stackalloc Vector3[4];
        icon.GetWorldCorners(corners);
        // The icon's centre is at x = 10 + 0.5, with canvas units equal to world units. Corner 0
        // is the lower left and corner 2 the upper right.
        Assert.Equal(new Vector3(10.25f, 2.75f, 5f), corners[0]);
        Assert.Equal(new Vector3(10.75f, 3.25f, 5f), corners[2]);

        // With no projector set there is no ray to cast, so the call reports failure instead of
        // returning a point.
        Assert.False(icon.ScreenPointToLocalPoint(new Vector2(1f, 1f), out _));
        // Set through a static property, so the finally block clears it even when an assertion
        // throws; otherwise it could reach other tests.
        UiScreen.Projector = new UiFixture.AlongZ();
        try
        {
            // The stand-in camera looks along +z from the screen point taken as world x, y.
            Assert.True(icon.ScreenPointToLocalPoint(new Vector2(10.6f, 3.1f), out var local));
            // 10.6 - 10.5 and 3.1 - 3, measured from the icon's centre.
            Assert.Equal(0.1f, local.X, 4);
            Assert.Equal(0.1f, local.Y, 4);
        }
        finally { UiScreen.Projector = null; }
    }
}
