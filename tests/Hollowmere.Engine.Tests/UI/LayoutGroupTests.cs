/*
 * Checks how rows and columns place their children, both on an explicit RebuildImmediate and
 * through the layout that runs each frame. Group builds a fixture with a 600 by 300 holder
 * carrying the layout group, and the tests then change children or settings and read the resulting
 * rectangles. The last test compares the placements left by normal frames with those of a forced
 * rebuild, which guards the skipping of unchanged frames. The fixture is returned with the group,
 * and the test that receives it disposes it.
 */
using System.Numerics;
using Hollowmere.Engine.UI;

namespace Hollowmere.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// The children are squares, one for each size given, in sibling order. The caller owns the
    /// fixture and must dispose it.
    /// </summary>
    private static (UiFixture, T, RectTransform[]) Group<T>(params float[] sizes) where T : LayoutGroup, new()
    {
        var fx = new UiFixture();
        var holder = UiFixture.Child(fx.Root, "Holder", 600f, 300f);
        var group = holder.GameObject.AddComponent<T>();
        var children = new RectTransform[sizes.Length];
        for (int i = 0; i < sizes.Length; i++) children[i] = UiFixture.Child(holder, "Item" + i, sizes[i], sizes[i]);
        return (fx, group, children);
    }

    // The holder spans canvas x 240..840 and y 810..1110.
    [Theory]
    [InlineData(0f, 240f + 5f)]     // left: padding first
    [InlineData(0.5f, 240f + 5f + (590f - 250f) / 2f)]
    [InlineData(1f, 840f - 5f - 250f)]
    public void ARowLinesChildrenUpWithSpacingAndAlignment(float alignX, float firstX)
    {
        // Children and spacing take 100 + 10 + 50 + 10 + 80 = 250 of the 590 left between the side
        // paddings, which gives a preferred size of 260 with the padding. Centred, the row starts
        // at 240 + 5 + 340 / 2 = 415; right aligned, at 585.
        var (fx, row, items) = Group<HorizontalLayoutGroup>(100f, 50f, 80f);
        using (fx)
        {
            row.Padding = new UiPadding(Left: 5f, Right: 5f, Top: 10f);
            row.Spacing = 10f;
            // An alignment of 1 on the vertical axis means the top, as y grows upwards.
            row.ChildAlignment = new Vector2(alignX, 1f);
            row.RebuildImmediate();
            Assert.Equal(firstX, items[0].CanvasRect.X, 3);
            Assert.Equal(firstX + 110f, items[1].CanvasRect.X, 3);
            Assert.Equal(firstX + 170f, items[2].CanvasRect.X, 3);
            Assert.Equal(1110f - 10f, items[0].CanvasRect.Max.Y, 3); // top aligned under the padding
            Assert.Equal(260f, row.PreferredMainSize); // 230 of children and spacing, 10 of padding
        }
    }

    [Fact]
    public void AColumnStacksTopToBottomAndSkipsInactiveAndIgnoredChildren()
    {
        var (fx, column, items) = Group<VerticalLayoutGroup>(40f, 40f, 40f, 40f);
        using (fx)
        {
            column.Spacing = 5f;
            items[1].GameObject.SetActive(false);
            items[2].GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
            column.RebuildImmediate();
            Assert.Equal(1110f - 40f, items[0].CanvasRect.Y);
            // Only the first and last items count: 40 + 5 + 40 = 85 below the top. With four items
            // stacked it would be 175.
            Assert.Equal(1110f - 85f, items[3].CanvasRect.Y);
        }
    }

    [Fact]
    public void ControlledChildrenTakeTheirPreferredSizesAndExpandShareTheRest()
    {
        var (fx, row, items) = Group<HorizontalLayoutGroup>(10f, 10f);
        using (fx)
        {
            // With width control on, the items take their preferred widths in place of the 10
            // given to them; the expanded height fills the holder's 300.
            row.ControlChildWidth = true;
            row.ControlChildHeight = true;
            row.ForceExpandHeight = true;
            items[0].GameObject.AddComponent<LayoutElement>().PreferredWidth = 120f;
            var label = items[1].GameObject.AddComponent<UiText>();
            label.FontSize = 20f;
            label.Text = "<b>12</b><sprite name=\"x\">"; // two monospace characters and a square sprite
            row.RebuildImmediate();
            Assert.Equal(new Vector2(120f, 300f), items[0].Size);
            // The tags take no width. Two characters at half the font size make 20, the sprite 20,
            // and with the further 2 the label is 42 wide.
            Assert.Equal(new Vector2(20f + 2f + 20f, 300f), items[1].Size);

            row.ForceExpandWidth = true;
            row.RebuildImmediate();
            // The preferred widths add up to 162, and the remaining 438 is shared equally: 120 +
            // 219 = 339.
            Assert.Equal(120f + (600f - 162f) / 2f, items[0].Size.X, 3);
        }
    }

    [Fact]
    public void TheLayoutIsKeptUpEveryFrame()
    {
        var (fx, row, items) = Group<HorizontalLayoutGroup>(100f, 100f);
        using (fx)
        {
            // A first frame gives a settled position to compare with; no rebuild is called by hand
            // in this test.
            fx.Runner.Step();
            float before = items[1].CanvasRect.X;
            items[0].SizeDelta = new Vector2(150f, 100f);
            fx.Runner.Step();
            // The full 50 shows up because the default alignment packs from the left. In a centred
            // row the second item would move by only 25.
            Assert.Equal(before + 50f, items[1].CanvasRect.X);
        }
    }

    // Each change a frame's layout must see. The group skips frames where nothing it reads changed,
    // so after each one the placements must be those a rebuild from scratch gives.
    [Theory]
    [InlineData("child size")]
    [InlineData("child pivot")]
    [InlineData("child moved by hand")]
    [InlineData("child hidden")]
    [InlineData("child added")]
    [InlineData("child destroyed")]
    [InlineData("child reordered")]
    [InlineData("child reparented away")]
    [InlineData("label text")]
    [InlineData("element width")]
    [InlineData("element switched off")]
    [InlineData("group spacing")]
    [InlineData("holder size")]
    [InlineData("screen size")]
    public void EveryChangeALayoutReadsShowsAtTheNextFrame(string change)
    {
        var (fx, row, items) = Group<HorizontalLayoutGroup>(100f, 60f, 80f);
        using (fx)
        {
            row.ControlChildWidth = true;
            row.ChildAlignment = new Vector2(0.5f, 0.5f);
            var element = items[0].GameObject.AddComponent<LayoutElement>();
            element.PreferredWidth = 120f;
            var label = items[1].GameObject.AddComponent<UiText>();
            label.Text = "abc";
            // Lets the layout settle first, so the change below meets a group that would otherwise
            // have nothing to do.
            fx.Runner.Step(2);
            var holder = row.Rect;

            // The strings must match the InlineData above: a name without a case changes nothing,
            // and the test would then prove nothing about it.
            switch (change)
            {
                case "child size": items[2].SizeDelta = new Vector2(80f, 150f); break;
                case "child pivot": items[2].Pivot = Vector2.Zero; break;
                // The group owns its children's positions, so the next frame has to put this one
                // back.
                case "child moved by hand": items[2].AnchoredPosition += new Vector2(33f, -7f); break;
                case "child hidden": items[0].GameObject.SetActive(false); break;
                case "child added": UiFixture.Child(holder, "Late", 40f, 40f); break;
                case "child destroyed": Engine.Core.GameObject.Destroy(items[1].GameObject); break;
                // Sibling order is layout order, so the last item becomes the first in the row.
                case "child reordered": items[2].Transform.SetAsFirstSibling(); break;
                case "child reparented away": items[0].Transform.SetParent(fx.Root.Transform, false); break;
                case "label text": label.Text = "a much longer label"; break;
                case "element width": element.PreferredWidth = 200f; break;
                // A disabled element no longer supplies its preferred width of 120, though it
                // stays on the object.
                case "element switched off": element.Enabled = false; break;
                case "group spacing": row.Spacing = 25f; break;
                case "holder size": holder.SizeDelta = new Vector2(900f, 400f); break;
                case "screen size": UiScreen.Size = new Vector2(1080f, 1200f); break;
            }
            fx.Runner.Step(2); // a destroyed child leaves at the end of the first frame
            // Has to be taken before the rebuild, which overwrites the placements; afterwards the
            // rebuild would be compared with itself.
            var seen = Placements(holder);
            row.RebuildImmediate();
            Assert.Equal(Placements(holder), seen);
            // Two empty lists would also be equal, so this makes sure that something was compared.
            Assert.NotEmpty(seen);
        }
    }

    /// <summary>
    /// Lists position and size in sibling order, leaving out inactive children and those without a
    /// rectangle, so a change of order or membership shows as well as a move.
    /// </summary>
    private static List<(Vector2 Position, Vector2 Size)> Placements(RectTransform holder)
    {
        var placed = new List<(Vector2, Vector2)>();
        for (int i = 0; i < holder.Transform.ChildCount; i++)
        {
            var child = holder.Transform.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (child != null && child.GameObject.ActiveInHierarchy) placed.Add((child.AnchoredPosition, child.Size));
        }
        return placed;
    }
}
