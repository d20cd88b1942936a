using System.Numerics;
using Hollowmere.Content;
using Hollowmere.Content.Icons;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.UI;

namespace Hollowmere.UI;

/// <summary>The player-side world widgets' look: small camera-facing canvases floating over the world.</summary>
public static class WorldWidgetBuilder
{
    /// <summary>World units per canvas unit: a 100-unit bubble is one metre across.</summary>
    public const float UNITS_PER_CANVAS_UNIT = 0.01f;

    private static readonly Color Track = new(0.15f, 0.12f, 0.14f, 0.55f);

    public static UIWorldProgressBar ProgressBar(string name)
    {
        var root = WorldCanvas(name, new Vector2(120f, 120f));
        var bar = root.CreateChild("Bar");
        bar.SizeDelta = new Vector2(110f, 110f);
        var back = bar.GameObject.AddComponent<UiImage>();
        back.SetSprite(GameIcons.UI_ATLAS, "ui_panel");
        back.Color = Track;
        var fillRect = bar.CreateChild("Fill");
        fillRect.SizeDelta = new Vector2(92f, 92f);
        var fill = fillRect.GameObject.AddComponent<UiImage>();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        bar.GameObject.SetActive(false);
        var widget = root.GameObject.AddComponent<UIWorldProgressBar>();
        widget.bar = bar.GameObject;
        widget.imageFill = fill;
        return widget;
    }

    public static UIWorldToolRequirement ToolRequirement(string name)
    {
        var root = WorldCanvas(name, new Vector2(160f, 160f));
        var holder = root.CreateChild("Holder");
        holder.SizeDelta = new Vector2(140f, 150f);
        UiBuild.Panel(holder);
        var iconRect = holder.CreateChild("Icon");
        iconRect.AnchoredPosition = new Vector2(0f, 18f);
        iconRect.SizeDelta = new Vector2(90f, 90f);
        var icon = iconRect.GameObject.AddComponent<UiImage>();
        var levelRect = holder.CreateChild("Level");
        levelRect.AnchoredPosition = new Vector2(0f, -46f);
        levelRect.SizeDelta = new Vector2(140f, 50f);
        var level = UiBuild.Label(levelRect, "", 34f);
        holder.GameObject.SetActive(false);

        var widget = root.GameObject.AddComponent<UIWorldToolRequirement>();
        widget.holder = holder.GameObject;
        widget.icon = icon;
        widget.levelText = level;
        widget.iconCauldron = Sprite("ui_cauldron");
        widget.iconPickaxe = Sprite("tool_icon_pickaxe");
        widget.iconSickle = Sprite("tool_icon_sickle");
        return widget;
    }

    /// <summary>A round white button with a follower-house arrow, hidden until a building asks for it.</summary>
    public static UIWorldButton WorldButton(string name)
    {
        var root = WorldCanvas(name, new Vector2(120f, 120f));
        var panel = root.GameObject.AddComponent<UiImage>();
        panel.SetSprite(GameIcons.UI_ATLAS, "ui_button");
        panel.Type = ImageType.Sliced;
        var arrowRect = root.CreateChild("Arrow");
        arrowRect.SizeDelta = new Vector2(70f, 70f);
        var arrow = arrowRect.GameObject.AddComponent<UiImage>();
        arrow.SetSprite(GameIcons.UI_ATLAS, "ui_arrow");
        arrow.RaycastTarget = false;
        root.GameObject.SetActive(false);
        var button = root.GameObject.AddComponent<UIWorldButton>();
        button.btn = root.GameObject.AddComponent<UiButton>();
        button.btn.Interactable = false;
        return button;
    }

    private static UiSprite? Sprite(string name) =>
        SpriteAtlasLibrary.TryGet(GameIcons.UI_ATLAS, out var atlas) ? atlas.Get(name) : null;

    private static RectTransform WorldCanvas(string name, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.LocalScale = new Vector3(UNITS_PER_CANVAS_UNIT);
        go.AddComponent<Billboard>();
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.SortingOrder = 5;
        canvas.Rect.SizeDelta = size;
        return canvas.Rect;
    }
}
