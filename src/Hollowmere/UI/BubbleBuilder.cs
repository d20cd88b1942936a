/*
 * Assembles world-space bubbles in code and exposes each as a Template backed by a private build
 * method. Both bubble builders go the same way: Canvas makes the billboarded object, Card hangs a
 * hidden panel under it, Holder adds the row for the lines, and the bubble component is then put
 * on the canvas object and given its references. Neither fills in a requirement; the components
 * receive LineTemplate and the holder for that.
 */
using System.Numerics;
using Hollowmere.Content;
using Hollowmere.Content.Icons;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.UI;

namespace Hollowmere.UI;

/// <summary>The building and follower bubbles' look: a white rounded card of icon-over-count lines, facing the camera.</summary>
public static class BubbleBuilder
{

    public static readonly Template<UiText> LineTemplate = new("RequirementLine", BuildLine);
    public static readonly Template<UIWorldResourceRequirement> ResourceBubble = new("ResourceRequirementBubble", BuildResourceBubble);
    public static readonly Template<UIWorldFollowerRequirement> FollowerBubble = new("FollowerRequirementBubble", BuildFollowerBubble);

    private static UiText BuildLine()
    {
        var go = new GameObject("Line");
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(90f, 130f);
        return UiBuild.Label(rect, "", 44f);
    }

    private static UIWorldResourceRequirement BuildResourceBubble()
    {
        var canvas = Canvas("ResourceRequirementBubble");
        var root = Card(canvas.Rect);
        var holder = Holder(root);
        // The component sits on the canvas object, not on the hidden card, so hiding the card
        // leaves it active.
        var bubble = canvas.GameObject.AddComponent<UIWorldResourceRequirement>();
        bubble.lineTemplate = LineTemplate;
        bubble.requirementHolder = holder;
        return bubble;
    }

    private static UIWorldFollowerRequirement BuildFollowerBubble()
    {
        var canvas = Canvas("FollowerRequirementBubble");
        var root = Card(canvas.Rect);
        var holder = Holder(root);
        // Anchored to the card's bottom centre and offset 24 units below that edge; being a child
        // of the card, it hides with it.
        var lvl = UiBuild.Child(root, "LevelRequirement", new Vector2(0.5f, 0f), new Vector2(0f, -24f), new Vector2(120f, 40f));
        var lvlText = UiBuild.Label(lvl, "", 30f);
        lvl.GameObject.SetActive(false);
        var bubble = canvas.GameObject.AddComponent<UIWorldFollowerRequirement>();
        bubble.lineTemplate = LineTemplate;
        bubble.requirementHolder = holder;
        bubble.root = root.GameObject;
        bubble.lvlRequirement = lvl.GameObject;
        bubble.lvlReqText = lvlText;
        return bubble;
    }

    private static Canvas Canvas(string name)
    {
        var go = new GameObject(name);
        // The sizes set on the canvas and its children are canvas units; this factor turns them
        // into world units.
        go.Transform.LocalScale = new Vector3(WorldWidgetBuilder.UNITS_PER_CANVAS_UNIT);
        go.AddComponent<Billboard>();
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.SortingOrder = 4;
        canvas.Rect.SizeDelta = new Vector2(400f, 200f);
        return canvas;
    }

    private static RectTransform Card(RectTransform parent)
    {
        var root = parent.CreateChild("Root");
        root.SizeDelta = new Vector2(120f, 150f);
        UiBuild.Panel(root);
        root.GameObject.SetActive(false); // hidden until a requirement arrives
        return root;
    }

    private static LayoutGroup Holder(RectTransform root)
    {
        var holder = root.CreateChild("Requirements");
        // Anchors at opposite corners with no size delta stretch the holder over the whole card,
        // so it follows the card's size.
        holder.AnchorMin = Vector2.Zero;
        holder.AnchorMax = Vector2.One;
        holder.SizeDelta = Vector2.Zero;
        var layout = holder.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 8f;
        layout.ChildAlignment = new Vector2(0.5f, 0.5f);
        return layout;
    }
}
