/*
 * Checks where TextLayout puts parsed runs inside a box, using a fixed-width measurer so positions
 * can be computed by hand. Lay parses the markup, runs a fresh layout and returns it, and the
 * tests then read its lines and placed pieces. Y grows downwards from the top of the box.
 */
using Hollowmere.Engine.UI;

namespace Hollowmere.Engine.Tests.UI;

public class TextLayoutTests
{
    // Monospace at size 20: every character 10 px wide, lines 24 px tall.
    private static readonly MonospaceTextMeasurer Mono = MonospaceTextMeasurer.Instance;

    /// <summary>
    /// The font size is fixed at 20 because the expected numbers depend on it. A wrap of 0 turns
    /// wrapping off.
    /// </summary>
    private static TextLayout Lay(string markup, float wrap = 0f, float boxW = 200f, float boxH = 100f,
        HorizontalAlign h = HorizontalAlign.Left, VerticalAlign v = VerticalAlign.Top, float spacing = 0f)
    {
        var layout = new TextLayout();
        layout.Layout(new RichText(markup, 20f), Mono, wrap, boxW, boxH, h, v, spacing);
        return layout;
    }

    [Fact]
    public void WordsWrapAtTheWidthAndNoWrapKeepsOneLine()
    {
        var wrapped = Lay("hello world again", wrap: 120f);
        Assert.Equal(2, wrapped.LineCount);
        Assert.Equal(new[] { 0, 0, 1 }, wrapped.Placed.Select(p => p.Line).ToArray());
        Assert.Equal(0f, wrapped.Placed[2].X);
        Assert.Equal(24f, wrapped.Placed[2].Y);
        Assert.Equal(48f, wrapped.Height);

        var single = Lay("hello world again");
        Assert.Equal(1, single.LineCount);
        Assert.Equal(170f, single.Width);
    }

    [Theory]
    [InlineData(HorizontalAlign.Left, VerticalAlign.Top, 0f, 0f)]
    [InlineData(HorizontalAlign.Center, VerticalAlign.Middle, 80f, 38f)]
    [InlineData(HorizontalAlign.Right, VerticalAlign.Bottom, 160f, 76f)]
    public void AlignmentPlacesLinesInTheBox(HorizontalAlign h, VerticalAlign v, float x, float y)
    {
        // The text measures 40 by 24. Centring gives (200 - 40) / 2 = 80 and (100 - 24) / 2 = 38;
        // right and bottom give 200 - 40 = 160 and 100 - 24 = 76.
        var layout = Lay("abcd", boxW: 200f, boxH: 100f, h: h, v: v);
        Assert.Equal(x, layout.Placed[0].X);
        Assert.Equal(y, layout.Placed[0].Y);
    }

    [Fact]
    public void SpritesSpacesAndSizesShareABottomLine()
    {
        var layout = Lay("<size=40>9</size><space=0.5em><sprite name=\"Icon\"> x");
        var p = layout.Placed;
        Assert.Equal((0f, 20f), (p[0].X, p[0].Width));           // one character at 40
        Assert.Equal((20f, 10f), (p[1].X, p[1].Width));          // half an em of 20
        Assert.Equal((30f, 20f, 20f), (p[2].X, p[2].Width, p[2].Height)); // a square of the size
        Assert.Equal(48f, layout.LineHeight(0));                 // the 40 px run's line
        Assert.Equal(0f, p[0].Y);
        // The line is 48 tall and the sprite 20, so its top is at 48 - 20 = 28.
        Assert.Equal(28f, p[2].Y);                               // sits on the bottom line
    }

    [Fact]
    public void VerticalOffsetRaisesARun()
    {
        var layout = Lay("a<voffset=5>b</voffset>");
        // Raising means a smaller Y, so the offset is subtracted.
        Assert.Equal(layout.Placed[0].Y - 5f, layout.Placed[1].Y);
    }

    [Fact]
    public void LineBreaksStartNewLinesAndEmptyLinesKeepTheirHeight()
    {
        var layout = Lay("a<br><br>b");
        Assert.Equal(3, layout.LineCount);
        // The empty middle line still counts 24, so three lines make 72 and "b" starts at 48.
        Assert.Equal(72f, layout.Height);
        Assert.Equal(48f, layout.Placed[^1].Y);
    }

    [Fact]
    public void CharacterSpacingIsInHundredthsOfAnEm()
    {
        var layout = Lay("abcd", spacing: -4f); // -0.8 px per character at 20
        // The spacing applies to all four characters, the last included: 4 × 0.8 = 3.2.
        Assert.Equal(40f - 3.2f, layout.Width, 4);
    }
}
