/*
 * Pins the results of the extension methods in Hollowmere.Util, from string splitting and float
 * comparison to helpers for game objects. The text and number cases are plain calls checked
 * against tables or fixed values, while the object tests build their own scene pieces and step the
 * runner where an effect takes time. The edge cases matter most to callers: null and empty input,
 * indexes out of range, ties and values near zero.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Tests.Support;
using Hollowmere.Util;

namespace Hollowmere.Tests.Util;

public class ExtensionsTests : GameTest
{
    [Theory]
    [InlineData("CorruptedWood", "_", "Corrupted_Wood")]
    [InlineData("CorruptedMushroom", "_", "Corrupted_Mushroom")]
    [InlineData("corruptedPumpkin", "_", "Corrupted_Pumpkin")]
    [InlineData("Wood", "_", "Wood")]
    [InlineData("HTTPServer", " ", "HTTPServer")]
    [InlineData("myHTTPServer", " ", "My HTTPServer")]
    [InlineData("9Lives", "_", "9_Lives")]
    [InlineData("", "_", "")]
    [InlineData(null, "_", null)]
    public void SplitPascalCaseSeparatesInnerCapitalsKeepingRunsTogether(string? input, string separator, string? expected)
    {
        // A separator goes before a capital that follows a character other than a capital, so
        // HTTPServer stays whole but 9Lives becomes 9_Lives. A lower-case first letter is raised,
        // and null or empty input comes back as it was.
        Assert.Equal(expected, input.SplitPascalCase(separator));
    }

    [Theory]
    [InlineData("3,10", new[] { 3, 10 })]
    [InlineData(" 3 , -4,+5", new[] { 3, -4, 5 })]
    [InlineData("7", new[] { 7 })]
    public void SplitToIntReadsEveryPiece(string text, int[] expected)
    {
        // Spaces around a piece and a leading sign are accepted, so " 3 , -4,+5" gives 3, -4 and
        // 5.
        Assert.Equal(expected, text.SplitToInt(','));
    }

    [Theory]
    [InlineData("3,,10")]
    [InlineData("")]
    [InlineData("3,x")]
    [InlineData("3.5")]
    public void SplitToIntFailsOnAPieceThatIsNotANumber(string text)
    {
        // Empty pieces are not skipped. An empty string counts as one empty piece, so it throws
        // too and does not give an empty array.
        Assert.Throws<FormatException>(() => text.SplitToInt(','));
    }

    [Theory]
    [InlineData(-2, 10)]
    [InlineData(0, 10)]
    [InlineData(1, 20)]
    [InlineData(2, 30)]
    [InlineData(9, 30)]
    public void PickClampedKeepsTheIndexInsideTheList(int index, int expected)
    {
        int[] list = [10, 20, 30];
        // Index -2 is raised to 0 and gives 10; index 9 is lowered to 2 and gives 30.
        Assert.Equal(expected, list.PickClamped(index));
        // An empty list has no index to clamp to, so the result is null and not an exception.
        Assert.Null(Array.Empty<string>().PickClamped(index));
    }

    [Fact]
    public void CountingLoopsCoverNumbersAndInclusiveRanges()
    {
        var counted = new List<int>();
        // A plain number is an exclusive end, so 3 gives 0, 1, 2. A range includes its end, unlike
        // a C# slice, so 5..7 gives 5, 6, 7.
        foreach (var i in 3) counted.Add(i);
        foreach (var i in 5..7) counted.Add(i);
        Assert.Equal([0, 1, 2, 5, 6, 7], counted);
        // An end counted from the back needs a length, which a bare range does not have.
        Assert.Throws<NotSupportedException>(() => { foreach (var _ in 1..^1) { } });
    }

    [Theory]
    [InlineData(1f, 1.0000005f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, float.Epsilon * 4, true)]
    [InlineData(0f, 1e-30f, false)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]
    public void ApproxComparesRelativelyAndNearZero(float a, float b, bool expected)
    {
        // The tolerance grows with the values: a gap of 0.5 passes at a million, while 0.00001
        // fails at 1. Around zero it shrinks to a few times float.Epsilon, so even 1e-30 counts as
        // different.
        Assert.Equal(expected, a.Approx(b));
    }

    [Fact]
    public void ApproxOfRotationsIgnoresTheSign()
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        // A quaternion and its negative describe the same rotation, so comparing component by
        // component would fail here.
        Assert.True(q.Approx(-q, 1e-5f));
        Assert.False(q.Approx(Quaternion.Identity, 1e-5f));
    }

    [Fact]
    public void ColoursParseOrFallBackToTransparentBlack()
    {
        // Six hex digits carry no alpha, which becomes 1. Hex 68 is 104 and DF is 223, each
        // divided by 255.
        Assert.Equal(new Color(1f, 0x68 / 255f, 0xDF / 255f, 1f), "#FF68DF".ToColor());
        Assert.Equal(Color.Clear, "not a colour".ToColor());
        var gamma = new Color(0.5f, 1f, 0f, 0.3f).LinearToGamma();
        Assert.Equal(MathF.Pow(0.5f, 2.2f), gamma.R, 5);
        // Alpha is opacity and not a colour channel, so the conversion leaves it alone.
        Assert.Equal(0.3f, gamma.A);
    }

    [Fact]
    public void MapIsLinearAndUnclamped()
    {
        Assert.Equal(15f, 1.5f.Map(0f, 1f, 0f, 10f));
        Assert.Equal(-5f, 0f.Map(1f, 3f, 0f, 10f));
    }

    [Fact]
    public void ClosestUsesTheFirstItemsOnlyAndTheFirstWinsATie()
    {
        var items = new List<Component>();
        foreach (var x in new[] { 5f, -2f, 2f, 1f })
        {
            var c = CountingReveal.Make();
            c.Transform.Position = new Vector3(x, 0f, 0f);
            items.Add(c);
        }
        // The distances are 5, 2, 2 and 1, so the last item wins. With size 3 it is left out, and
        // of the two at distance 2 the earlier one is returned.
        Assert.Same(items[3], items.GetClosest(Vector3.Zero));
        Assert.Same(items[1], items.GetClosest(Vector3.Zero, size: 3));
        Assert.Null(new List<Component>().GetClosest(Vector3.Zero));
    }

    [Fact]
    public void ToggleWithScaleAnimPopsInAndOutAndHandlesActivation()
    {
        var panel = new GameObject("Panel");
        panel.SetActive(false);

        panel.ToggleWithScaleAnim(true, true, 2f);
        Assert.True(panel.ActiveSelf);
        // The panel is active at once but starts from zero scale, and it grows to the scale passed
        // in, here 2 and not 1.
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        Runner.Run(0.3f);
        Assert.Equal(new Vector3(2f), panel.Transform.LocalScale);

        panel.ToggleWithScaleAnim(false, true, 2f);
        Runner.Run(0.1f);
        // Must stay active while it shrinks, or the animation would not be seen; it is switched
        // off at the end.
        Assert.True(panel.ActiveSelf);
        Runner.Run(0.2f);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
    }

    [Fact]
    public void DestroyChildrenAndActiveChildCountLookAtDirectChildren()
    {
        var parent = new GameObject("Parent");
        for (int i = 0; i < 3; i++) new GameObject("Child").Transform.SetParent(parent.Transform);
        parent.Transform.GetChild(1).GameObject.SetActive(false);
        Assert.Equal(2, parent.ActiveChildCount());

        parent.DestroyChildren();
        // Destruction is completed by a frame step, so the count is read after one.
        Runner.Step();
        Assert.Equal(0, parent.Transform.ChildCount);
    }
}
