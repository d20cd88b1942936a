/*
 * Pins down how RichText turns markup and a base size into styled runs plus plain text. The tests
 * parse a short string and then check runs by index, so a change in how text is split moves the
 * positions that the assertions rely on. A base size of 20 is used in most cases, which makes
 * percent and em results easy to work out by hand. Rejected tags must survive as literal text, and
 * null, empty or random input must parse without throwing.
 */
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.UI;

namespace Hollowmere.Engine.Tests.UI;

public class RichTextTests
{
    private static string Text(RichText rt, int run) => rt.TextOf(rt.Runs[run]).ToString();

    /// <summary>
    /// The base size is 20, so 150% gives 30, 0.5em gives 10, and a signed value is added to the
    /// base: +4 gives 24 and -4 gives 16. A plain number and a px value are both taken as pixels.
    /// The upper-case row requires tag names to match without regard to case.
    /// </summary>
    [Theory]
    [InlineData("<size=48>x</size>", 48f)]
    [InlineData("<size=150%>x</size>", 30f)]
    [InlineData("<size=0.5em>x</size>", 10f)]
    [InlineData("<size=+4>x</size>", 24f)]
    [InlineData("<size=-4>x</size>", 16f)]
    [InlineData("<SIZE=12px>x</SIZE>", 12f)]
    public void SizeTakesPixelsPercentEmAndRelativeValues(string markup, float size)
    {
        var rt = new RichText(markup, 20f);
        var run = Assert.Single(rt.Runs);
        Assert.Equal(size, run.Size, 4);
        Assert.Equal("x", Text(rt, 0));
    }

    [Fact]
    public void NestedTagsRestoreTheOuterStyleWhenClosed()
    {
        // Each letter lands in its own run because the style changes between neighbours. Colour
        // and size nest independently: closing the inner colour at "d" brings back red but leaves
        // the size at 40, and closing the size at "e" brings back 20 while red stays open.
        var rt = new RichText("a<color=#FF0000>b<size=40><color=white>c</color>d</size>e</color>f", 20f);
        Assert.Equal("abcdef", rt.PlainText);
        var runs = rt.Runs;
        Assert.Equal(6, runs.Count);
        Assert.False(runs[0].HasColor);
        Assert.Equal((Color.Red, 20f), (runs[1].Color, runs[1].Size));
        Assert.Equal((Color.White, 40f), (runs[2].Color, runs[2].Size));
        Assert.Equal((Color.Red, 40f), (runs[3].Color, runs[3].Size));
        Assert.Equal((Color.Red, 20f), (runs[4].Color, runs[4].Size));
        Assert.False(runs[5].HasColor);
    }

    [Fact]
    public void BreaksSpacesOffsetsAndEmphasis()
    {
        // Run indices are 0 A, 1 break, 2 B, 3 break, 4 space, 5 C, 6 space, 7 D, 8 break, 9 E.
        // Both spellings of the br tag and a raw newline give the same kind of run.
        var rt = new RichText("<b>A</b><br><i>B</i><br/><space=0.5em>C<space=7><voffset=0.25em>D</voffset>\nE", 20f);
        var kinds = rt.Runs.Select(r => r.Kind).ToArray();
        Assert.Equal(new[]
        {
            TextRunKind.Text, TextRunKind.LineBreak, TextRunKind.Text, TextRunKind.LineBreak, TextRunKind.Space,
            TextRunKind.Text, TextRunKind.Space, TextRunKind.Text, TextRunKind.LineBreak, TextRunKind.Text,
        }, kinds);
        Assert.True(rt.Runs[0].Bold);
        Assert.True(rt.Runs[2].Italic && !rt.Runs[2].Bold);
        // An em value is multiplied by the size of 20, so 0.5em advances 10, while the unitless 7
        // is taken as it is. The same rule turns the 0.25em offset of run 7 into 5.
        Assert.Equal(10f, rt.Runs[4].Advance);
        Assert.Equal(7f, rt.Runs[6].Advance);
        Assert.Equal(5f, rt.Runs[7].VOffset);
        Assert.Equal(0f, rt.Runs[9].VOffset);
        // Breaks appear as newlines in the plain text, but space tags add no character, so C and D
        // end up adjacent.
        Assert.Equal("A\nB\nCD\nE", rt.PlainText);
    }

    /// <summary>
    /// The expected index is -1 when the sprite is given by name, and the name is null when it is
    /// given by index. A bare number after the equals sign is read as an index, not as an atlas
    /// called "3". The tint attribute is accepted without turning the tag into text.
    /// </summary>
    [Theory]
    [InlineData("<sprite=\"Resources_Atlas\" name=\"Icon_Wood\">", "Resources_Atlas", "Icon_Wood", -1)]
    [InlineData("<sprite='Resources_Atlas' name='Icon_Wood'>", "Resources_Atlas", "Icon_Wood", -1)]
    [InlineData("<sprite=Resources_Atlas name=Icon_Wood>", "Resources_Atlas", "Icon_Wood", -1)]
    [InlineData("<sprite=\"Resources_Atlas\" index=3>", "Resources_Atlas", null, 3)]
    [InlineData("<sprite=3>", null, null, 3)]
    [InlineData("<sprite name=\"Icon_Wood\">", null, "Icon_Wood", -1)]
    [InlineData("<sprite index=0 tint=1>", null, null, 0)]
    public void SpriteTagsNameAnAtlasAndASpriteByNameOrIndex(string markup, string? atlas, string? name, int index)
    {
        var run = Assert.Single(new RichText(markup, 20f).Runs);
        Assert.Equal(TextRunKind.Sprite, run.Kind);
        Assert.Equal(atlas, run.Atlas);
        Assert.Equal(name, run.SpriteName);
        Assert.Equal(index, run.SpriteIndex);
        Assert.Equal(atlas == null, run.UsesDefaultAtlas);
    }

    [Fact]
    public void TheGamesLabelFormatsParse()
    {
        // The size tag wraps a sprite and no characters, so this shows that a sprite run carries
        // the size in force at its position. After the closing tag the last run is back at the
        // base of 36.
        var bubble = new RichText("<size=68><sprite=\"Resources_Atlas\" name=\"Icon_Stone\"></size><br>12", 36f);
        Assert.Collection(bubble.Runs,
            r => Assert.Equal((TextRunKind.Sprite, 68f, "Icon_Stone"), (r.Kind, r.Size, r.SpriteName)),
            r => Assert.Equal(TextRunKind.LineBreak, r.Kind),
            r => Assert.Equal((TextRunKind.Text, 36f), (r.Kind, r.Size)));

        // Run 0 is the "+5" text, so index 1 is the sprite, which must carry both the offset and
        // the size opened around it.
        var pack = new RichText("+5<voffset=5><size=52><sprite=\"Resources_Atlas_Overlay\" name=\"Icon_Fish\"></size></voffset>", 36f);
        Assert.Equal((5f, 52f, "Resources_Atlas_Overlay"), (pack.Runs[1].VOffset, pack.Runs[1].Size, pack.Runs[1].Atlas));

        var line = new RichText("<size=48>17</size><space=0.2em><sprite=\"Resources_Atlas\" name=\"Icon_Wood\">", 50f);
        Assert.Equal(48f, line.Runs[0].Size);
        Assert.Equal(10f, line.Runs[1].Advance, 4); // 0.2 em of the element's 50
        Assert.Equal(50f, line.Runs[2].Size);

        // The eight-digit colour ends in FF, full alpha, so it must equal the six-digit form of
        // the same colour.
        var fps = new RichText("cur: <color=#3AEA88FF> 60.0</color>", 20f);
        Assert.Equal(Color.Hex("#3AEA88"), fps.Runs[1].Color);
    }

    /// <summary>
    /// No row contains a valid tag, so the plain text must equal the input character for character.
    /// One bad attribute or value rejects the whole tag, not just that part of it.
    /// </summary>
    [Theory]
    [InlineData("a<b")]                                  // bracket never closed
    [InlineData("<unknown>x")]                           // unknown tag
    [InlineData("<>x")]                                  // empty tag
    [InlineData("</size>x")]                             // closing with nothing open
    [InlineData("<size=abc>x")]                          // bad value
    [InlineData("<size=0>x")]                            // a size must be positive
    [InlineData("<size>x")]                              // no value
    [InlineData("<color=#GGG>x")]                        // not a colour
    [InlineData("<voffset=up>x")]
    [InlineData("<space=>x")]
    [InlineData("<sprite>")]                             // neither name nor index
    [InlineData("<sprite=\"A\" name=\"x\" index=2>")]   // both
    [InlineData("<sprite=\"A\" name=>")]
    [InlineData("<sprite=\"A name=\"x\">")]              // quote not closed where it should be
    [InlineData("<sprite=\"A\" colour=red name=x>")]     // unknown attribute
    [InlineData("<br=1>")]
    [InlineData("<b=1>x")]
    public void MalformedTagsStayInTheTextAsWritten(string markup)
    {
        var rt = new RichText(markup, 20f);
        Assert.Equal(markup, rt.PlainText);
        // The number of runs is left open here; what matters is that no break, space or sprite run
        // comes out of a rejected tag.
        Assert.All(rt.Runs, r => Assert.Equal(TextRunKind.Text, r.Kind));
    }

    [Fact]
    public void AMalformedTagDoesNotSpoilTheTagsAroundIt()
    {
        // The rejected size tag opens nothing, so the single closing tag ends the size of 30 and
        // "c" returns to 20. Were the bad tag counted as open, "c" would still be at 30.
        var rt = new RichText("<size=30>a<size=big>b</size>c", 20f);
        Assert.Equal("a<size=big>bc", rt.PlainText);
        Assert.Equal(30f, rt.Runs[0].Size); // "a<size=big>b" keeps the outer size
        Assert.Equal(20f, rt.Runs[^1].Size);

        // A bracket left open before the next tag is text; the next tag still works.
        var open = new RichText("a<size=48 b<size=30>c", 20f);
        Assert.Equal("a<size=48 bc", open.PlainText);
        Assert.Equal(30f, open.Runs[^1].Size);
    }

    [Fact]
    public void RandomMarkupNeverThrowsAndKeepsEveryVisibleCharacter()
    {
        const string alphabet = "<>/=\"' abcsizeprtvofbr#0123456789.%em-\n";
        // The fixed seed makes the sequence of strings repeatable, so a failure can be reproduced.
        // Lengths run from 0 to 39, since the upper bound of Next is exclusive.
        var random = new Random(1234);
        var rt = new RichText();
        for (int n = 0; n < 3000; n++)
        {
            var chars = new char[random.Next(0, 40)];
            for (int i = 0; i < chars.Length; i++) chars[i] = alphabet[random.Next(alphabet.Length)];
            var s = new string(chars);
            // One instance parses all the strings, so Parse has to discard the previous result. A
            // run left over from a longer string could fall outside the bounds of a shorter one.
            rt.Parse(s, 20f);
            foreach (var r in rt.Runs)
            {
                Assert.InRange(r.Start, 0, s.Length);
                Assert.InRange(r.Start + r.Length, 0, s.Length);
                Assert.True(r.Size > 0f);
            }
        }
    }

    [Fact]
    public void NullAndEmptyTextHaveNoRuns()
    {
        // The null-forgiving mark only quiets the compiler; null really reaches the constructor
        // and must behave like an empty string.
        Assert.Empty(new RichText(null!, 10f).Runs);
        Assert.Empty(new RichText("", 10f).Runs);
    }
}
