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

    /// <summary>Canvas units across a world button at scale 1; the assign button shows at 0.35 of it, about a metre.</summary>
    public const float BUTTON_SIZE = 300f;

    public const string FOLLOWER_ICON = "resource_icon_Follower";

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
        var body = ButtonBody(name, GameIcons.UI_ATLAS, "ui_arrow", out var canvas, out var uiButton);
        var button = canvas.AddComponent<UIWorldButton>();
        button.btn = uiButton;
        button.root = body;
        canvas.SetActive(true);
        return button;
    }

    /// <summary>The invite button over a chanting worker: the same round button with a follower icon.</summary>
    public static UIFollowerButton FollowerButton(string name)
    {
        var body = ButtonBody(name, Core.LootElement.RESOURCES_ATLAS, FOLLOWER_ICON, out var canvas, out var uiButton);
        var button = canvas.AddComponent<UIFollowerButton>();
        button.btn = uiButton;
        button.root = body;
        button.offset = new Vector3(0f, 2.6f, 0f);
        canvas.SetActive(true);
        return button;
    }

    /// <summary>A button on a world canvas that stays up; its body (a child) is what shows and hides. The canvas is left inactive for the caller to wake.</summary>
    private static GameObject ButtonBody(string name, string atlas, string icon, out GameObject canvasObject, out UiButton button)
    {
        var canvas = WorldCanvas(name, new Vector2(BUTTON_SIZE, BUTTON_SIZE));
        canvasObject = canvas.GameObject;
        // Woken once its parts are set, so the button component finds its button.
        canvasObject.SetActive(false);
        var body = canvas.CreateChild("Body");
        body.SizeDelta = new Vector2(BUTTON_SIZE, BUTTON_SIZE);
        var panel = body.GameObject.AddComponent<UiImage>();
        panel.SetSprite(GameIcons.UI_ATLAS, "ui_button");
        panel.Type = ImageType.Sliced;
        var arrowRect = body.CreateChild("Icon");
        arrowRect.SizeDelta = new Vector2(BUTTON_SIZE * 0.6f, BUTTON_SIZE * 0.6f);
        var arrow = arrowRect.GameObject.AddComponent<UiImage>();
        arrow.SetSprite(atlas, icon);
        arrow.RaycastTarget = false;
        button = body.GameObject.AddComponent<UiButton>();
        button.Interactable = false;
        body.GameObject.SetActive(false);
        return body.GameObject;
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
