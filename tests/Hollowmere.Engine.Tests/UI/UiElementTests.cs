/*
 * Covers sprite atlases, images, masks and labels, mostly by changing a property and reading the
 * result straight back. The atlas library's default name and the label measurer are static, so
 * tests that replace them restore them in a finally block. Numbers assume the fixture's scale of 1
 * and characters half an em wide.
 */
using System.Numerics;
using Hollowmere.Engine.UI;

namespace Hollowmere.Engine.Tests.UI;

public class UiElementTests
{
    [Fact]
    public void AtlasesListSpritesInOrderAndRefuseDuplicateNames()
    {
        var atlas = new SpriteAtlas("Resources_Atlas", 256, 256);
        atlas.Add("Resources_Atlas_Wood", 0, 0, 64, 64);
        atlas.Add("Resources_Atlas_Stone", 64, 0, 128, 64);
        Assert.Equal(["Resources_Atlas_Wood", "Resources_Atlas_Stone"], atlas.Names);
        // Index lookup follows the order of adding, so 1 is the stone sprite, and 128 / 64 gives
        // its aspect of 2. An index past the end or an unknown name returns null instead of
        // throwing.
        Assert.Equal(2f, atlas.Get(1)!.Aspect);
        Assert.Null(atlas.Get(2));
        Assert.Null(atlas.Get("Fish"));
        var e = Assert.Throws<ArgumentException>(() => atlas.Add("Resources_Atlas_Wood", 0, 0, 1, 1));
        Assert.Contains("Resources_Atlas_Wood", e.Message);
    }

    [Fact]
    public void SpriteRunsAndImagesFindTheirSpritesByAtlasName()
    {
        using var fx = new UiFixture();
        var atlas = new SpriteAtlas("Resources_Atlas");
        atlas.Add("Wood", 0, 0, 32, 32);
        atlas.Add("Stone", 32, 0, 64, 32);
        SpriteAtlasLibrary.Register(atlas);
        SpriteAtlasLibrary.DefaultAtlasName = "Resources_Atlas";
        try
        {
            // The three runs cover an explicit atlas with a name, an index with no atlas, which
            // falls back to the default set above, and an unregistered atlas, which resolves to
            // null.
            var rt = new RichText("<sprite=\"Resources_Atlas\" name=\"Stone\"><sprite=0><sprite=\"Missing\" index=0>", 20f);
            Assert.Equal("Stone", SpriteAtlasLibrary.Resolve(rt.Runs[0])!.Name);
            Assert.Equal("Wood", SpriteAtlasLibrary.Resolve(rt.Runs[1])!.Name);
            Assert.Null(SpriteAtlasLibrary.Resolve(rt.Runs[2]));

            var image = UiFixture.Image(fx.Root, "Icon");
            Assert.True(image.SetSprite("Resources_Atlas", "Wood"));
            // A failed lookup returns false and also clears the sprite set by the call before it,
            // so the image does not go on showing Wood.
            Assert.False(image.SetSprite("Resources_Atlas", "Fish"));
            Assert.Null(image.Sprite);
            image.FillAmount = 1.5f;
            Assert.Equal(1f, image.FillAmount);

            // A label lays its inline sprite out at the sprite's aspect.
            var label = UiFixture.Child(fx.Root, "Label", 500f, 50f).GameObject.AddComponent<UiText>();
            label.FontSize = 20f;
            label.Text = "<sprite name=\"Stone\">";
            // Stone is 64 by 32, aspect 2, so at font size 20 it is 40 wide.
            Assert.Equal(40f, label.Layout.Placed[0].Width);
        }
        finally { SpriteAtlasLibrary.DefaultAtlasName = "Default"; }
    }

    [Fact]
    public void MasksClipToTheirInsetRectangleAndNestedMasksIntersect()
    {
        using var fx = new UiFixture();
        var outer = UiFixture.Child(fx.Root, "Outer", 200f, 100f);
        var inner = UiFixture.Child(outer, "Inner", 100f, 200f);
        var leaf = UiFixture.Child(inner, "Leaf");
        Assert.False(UiMask.TryGetClip(leaf, out _));

        var bar = outer.GameObject.AddComponent<UiMask>();
        bar.InsetLeft = 150f; // a loading bar at a quarter
        Assert.True(UiMask.TryGetClip(leaf, out var clip));
        // Outer spans x 440 to 640 and y 910 to 1010 around the centre (540, 960). An inset of 150
        // moves the left edge to 590 and leaves a width of 50.
        Assert.Equal(new UiRect(590f, 910f, 50f, 100f), clip);

        inner.GameObject.AddComponent<UiMask>();
        Assert.True(UiMask.TryGetClip(leaf, out clip));
        // Inner spans x 490 to 590, which meets the visible 590 to 640 only at the edge. The
        // result is still true with a zero-width clip, since false means that no mask applies.
        Assert.Equal(new UiRect(590f, 910f, 0f, 100f), clip); // the inner mask ends where the bar's visible part starts
    }

    [Fact]
    public void LabelsWrapAtTheirWidthUnlessWrappingIsOffAndRelayOutWhenTheyChange()
    {
        using var fx = new UiFixture();
        var rect = UiFixture.Child(fx.Root, "Label", 90f, 50f);
        var label = rect.GameObject.AddComponent<UiText>();
        label.FontSize = 20f; // 10 px per character
        // Ten characters need 100 px and the label is 90 wide, so the second word wraps until
        // wrapping is turned off.
        label.Text = "wood stone";
        Assert.Equal(2, label.Layout.LineCount);
        label.WordWrap = false;
        Assert.Equal(1, label.Layout.LineCount);
        Assert.Equal((100f, 24f), label.PreferredSize);

        label.HorizontalAlign = HorizontalAlign.Right;
        // Resizing the rectangle alone must be enough for the next read of Layout to be current:
        // 200 - 100 puts the first piece at 100.
        rect.SizeDelta = new Vector2(200f, 50f);
        Assert.Equal(100f, label.Layout.Placed[0].X);

        label.RichTextEnabled = false;
        label.Text = "<b>x</b>";
        Assert.Equal("<b>x</b>", label.Parsed.PlainText);
    }

    [Fact]
    public void TheRenderersMeasurerReplacesTheStandIn()
    {
        using var fx = new UiFixture();
        var label = UiFixture.Child(fx.Root, "Label", 500f, 50f).GameObject.AddComponent<UiText>();
        label.FontSize = 10f;
        label.Text = "abc";
        // Three characters at half of size 10 make 15. With an advance of one em they make 30, and
        // the label must notice the new measurer although none of its own properties changed.
        Assert.Equal(15f, label.PreferredSize.Width);
        var old = UiText.Measurer;
        UiText.Measurer = new MonospaceTextMeasurer { AdvanceEm = 1f };
        try { Assert.Equal(30f, label.PreferredSize.Width); }
        finally { UiText.Measurer = old; }
    }
}
