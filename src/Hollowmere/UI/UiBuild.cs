using System.Numerics;
using Hollowmere.Content.Icons;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.UI;

namespace Hollowmere.UI;

/// <summary>The small pieces the interface builders share: the ink colour, anchored rectangles, labels and panels.</summary>
public static class UiBuild
{
    /// <summary>The dark brown of the interface's text and outlines.</summary>
    public static readonly Color Ink = Color.Hex("#3A2E2A");

    /// <summary>A child rectangle anchored at one point of its parent.</summary>
    public static RectTransform Child(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var r = parent.CreateChild(name);
        r.AnchorMin = r.AnchorMax = anchor;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    /// <summary>A bold, centred, single-line label in ink (or another colour).</summary>
    public static UiText Label(RectTransform rect, string text, float size, Color? color = null)
    {
        var t = rect.GameObject.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Bold = true;
        t.Color = color ?? Ink;
        t.HorizontalAlign = HorizontalAlign.Center;
        t.VerticalAlign = VerticalAlign.Middle;
        t.WordWrap = false;
        return t;
    }

    /// <summary>Makes a rectangle fill its parent.</summary>
    public static RectTransform Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    /// <summary>A label over a button's plate, on a child of its own: an object draws only its first graphic.</summary>
    public static UiText ButtonLabel(RectTransform button, string text, float size, Color? color = null)
    {
        var label = Label(Stretch(button.CreateChild("Label")), text, size, color);
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>The white rounded card with its soft shadow.</summary>
    public static UiImage Panel(RectTransform rect)
    {
        var image = rect.GameObject.AddComponent<UiImage>();
        image.SetSprite(GameIcons.UI_ATLAS, "ui_panel");
        image.Type = ImageType.Sliced;
        return image;
    }
}
