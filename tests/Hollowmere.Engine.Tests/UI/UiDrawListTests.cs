/*
 * Checks the list of draw commands that UiDrawList builds from the live canvases. Each test sets
 * up a small tree, calls Build and reads the commands' order, rectangles, colour and clip. Changes
 * to the tree show up in the commands after another Build.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.UI;

namespace Hollowmere.Engine.Tests.UI;

public class UiDrawListTests
{
    private static string[] Names(UiDrawList list) => list.Commands.Select(c => c.Graphic.Name).ToArray();

    [Fact]
    public void GraphicsComeBackToFrontInScreenPixels()
    {
        using var fx = new UiFixture(540f, 960f); // scale 0.5
        var panel = UiFixture.Image(fx.Root, "Panel", 400f, 200f);
        UiFixture.Image(panel.Rect, "Icon", 50f, 50f);
        UiFixture.Image(fx.Root, "Badge", 20f, 20f);
        // The popup has the highest sorting order and comes last, while the world canvas is
        // created last yet comes first. Within a canvas a parent precedes its children, and a
        // child precedes its parent's next sibling.
        var top = new GameObject("Popup").AddComponent<Canvas>();
        top.SortingOrder = 10;
        UiFixture.Image(top.Rect, "Dialog");
        var world = new GameObject("Bubble").AddComponent<Canvas>();
        world.RenderMode = CanvasRenderMode.WorldSpace;
        UiFixture.Image(world.Rect, "Bubble icon", 1f, 1f);

        var list = new UiDrawList();
        list.Build();
        Assert.Equal(["Bubble icon", "Panel", "Icon", "Badge", "Dialog"], Names(list));
        var p = list.Commands[1];
        // At half scale the 400 by 200 panel becomes 200 by 100 around the screen centre (270,
        // 480), so its corner is (170, 430).
        Assert.Equal(new UiRect(170f, 430f, 200f, 100f), p.Rect);
        Assert.Equal(0.5f, p.Scale);
        Assert.True(list.Commands[0].IsWorldSpace);
        // World canvases keep their own units: a 1 by 1 image centred on the origin, untouched by
        // the screen scale.
        Assert.Equal(new UiRect(-0.5f, -0.5f, 1f, 1f), list.Commands[0].Rect);
    }

    [Fact]
    public void FadedInactiveAndClippedGraphicsAreLeftOutAndAlphaIsMultipliedIn()
    {
        using var fx = new UiFixture();
        var hud = UiFixture.Child(fx.Root, "Hud", 600f, 600f);
        var group = hud.GameObject.AddComponent<FadeGroup>();
        group.Alpha = 0.5f;
        var coin = UiFixture.Image(hud, "Coin");
        coin.Color = coin.Color.WithAlpha(0.5f);
        UiFixture.Image(hud, "Hidden").GameObject.SetActive(false);
        var bar = UiFixture.Child(hud, "Bar", 200f, 50f);
        var mask = bar.GameObject.AddComponent<UiMask>();
        UiFixture.Image(bar, "Fill", 200f, 50f);
        var list = new UiDrawList();

        list.Build();
        Assert.Equal(["Coin", "Fill"], Names(list));
        // The image's own alpha of 0.5 times the group's 0.5 gives 0.25.
        Assert.Equal(0.25f, list.Commands[0].Color.A);
        Assert.True(list.Commands[1].HasClip);
        Assert.Equal(bar.CanvasRect, list.Commands[1].Clip);

        // The inset equals the bar's full width of 200, so the clip has no width left and Fill is
        // dropped from the list.
        mask.InsetLeft = 200f; // an empty bar shows nothing
        group.Alpha = 1f;
        list.Build();
        Assert.Equal(["Coin"], Names(list));

        group.Alpha = 0f;
        list.Build();
        Assert.Empty(list.Commands);
    }
}
