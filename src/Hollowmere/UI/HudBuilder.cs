/*
 * Creates the display's objects in code and wires the components that run them. Build is the
 * entry: it hangs each group under the hud's transform and stores the Cauldron progress, the drop
 * button and the FPS label on the hud. Its helpers place elements through Rect, which pins them to
 * one anchor point, and give each group's component the objects it works on. The save notice's
 * card, the drop button and the tool arrows start inactive, while the tools group is inactive only
 * during its wiring.
 */
using System.Numerics;
using Hollowmere.Content.Icons;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.UI;

namespace Hollowmere.UI;

/// <summary>
/// The heads-up display's look: the Cauldron card at the top centre (icon, level, bar, requirement
/// icons), the inventory column at the top left, the settings button at the top right, the drop
/// button at the bottom right, clear of the joystick's usual area, and the notice that progress is
/// not being saved at the bottom centre.
/// </summary>
public static class HudBuilder
{
    private static readonly Color Ink = UiBuild.Ink;
    private static readonly Color BarBack = Color.Hex("#E4DCD2");
    private static readonly Color BarFill = Color.Hex("#3AEA88");
    private static readonly Color CheckGreen = Color.Hex("#3AEA88");
    private static readonly Color NoteText = Color.Hex("#6A4C7E");

    /// <summary>What the Cauldron's card says once the last level is reached.</summary>
    public const string MAX_LEVEL_NOTE = "THE BREW IS COMPLETE";

    public static readonly Template<RectTransform> RequirementIconTemplate = new("RequirementIcon", BuildRequirementIcon);

    public static void Build(UIGameplay hud)
    {
        var root = hud.Transform;
        hud.cauldronProgress = BuildCauldronProgress(root);
        BuildInventory(root);
        hud.uiDropButton = BuildDropButton(root);
        BuildSettingsButton(root, hud);
        BuildTools(root);

        BuildSaveNotice(root);

        var fps = Rect(root, "FPS", new Vector2(1f, 0f), new Vector2(-70f, 24f), new Vector2(120f, 30f));
        hud.fpsCounter = UiBuild.Label(fps, "", 22f);
    }

    /// <summary>A small card at the bottom centre, hidden until the store cannot write.</summary>
    private static void BuildSaveNotice(Transform root)
    {
        // The holder carries UISaveNotice and stays active while the card below it is switched
        // off, so hiding the card does not disable the component.
        var holder = Rect(root, "SaveNotice", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(10f, 10f));
        var notice = holder.GameObject.AddComponent<UISaveNotice>();
        var card = Rect(holder.Transform, "Card", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(420f, 52f));
        UiBuild.Panel(card);
        var text = Rect(card.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 40f));
        UiBuild.Label(text, UISaveNotice.TEXT, 24f, Color.Hex("#B03A2E"));
        card.GameObject.SetActive(false);
        notice.content = card.GameObject;
    }

    private static UICauldronProgress BuildCauldronProgress(Transform root)
    {
        var holder = Rect(root, "CauldronProgress", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(10f, 10f));
        var progress = holder.GameObject.AddComponent<UICauldronProgress>();

        var card = Rect(holder.Transform, "Card", new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(720f, 96f));
        UiBuild.Panel(card);
        progress.content = card.GameObject;

        var icon = Rect(card.Transform, "CauldronIcon", new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(84f, 84f));
        icon.GameObject.AddComponent<UiImage>().SetSprite(GameIcons.UI_ATLAS, "ui_cauldron");
        progress.cauldronIconHolder = icon.GameObject;
        var level = Rect(icon.Transform, "Level", new Vector2(0.5f, 0.5f), new Vector2(0f, -4f), new Vector2(80f, 60f));
        progress.levelLabel = UiBuild.Label(level, "", 40f);
        progress.levelLabel.Color = Color.White;

        // With a centred pivot, 392 is the middle of 570 units, so the bar runs from 107 to 677 in
        // the 720-unit card, clear of the icon, which ends at 94.
        var bar = Rect(card.Transform, "Bar", new Vector2(0f, 0.5f), new Vector2(392f, -22f), new Vector2(570f, 26f));
        bar.GameObject.AddComponent<UiImage>().Color = BarBack;
        var fill = Rect(bar.Transform, "Fill", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 26f));
        // The pivot on the left edge keeps that edge in place, so raising the width from zero
        // grows the bar to the right.
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.GameObject.AddComponent<UiImage>().Color = BarFill;
        progress.barFill = fill;

        var note = Rect(card.Transform, "MaxLevel", new Vector2(0f, 0.5f), new Vector2(392f, 0f), new Vector2(570f, 60f));
        var noteLabel = UiBuild.Label(note, MAX_LEVEL_NOTE, 30f);
        noteLabel.Color = NoteText;
        // The note lies over the same stretch of the card as the bar, so it starts hidden and
        // progress gets the reference to switch it.
        note.GameObject.SetActive(false);
        progress.maxLevelNote = note.GameObject;

        // Raised 20 above the card's middle against the bar's 22 below: with centred pivots, 50
        // and 26 high, they span -5 to 45 and -35 to -9, four units apart.
        var header = Rect(card.Transform, "Requirements", new Vector2(0f, 0.5f), new Vector2(392f, 20f), new Vector2(570f, 50f));
        var row = header.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10f;
        row.ChildAlignment = new Vector2(0f, 0.5f);
        var requirements = header.GameObject.AddComponent<UICauldronRequirementsHeader>();
        requirements.requirementTemplate = RequirementIconTemplate;
        progress.requirementsHeader = requirements;
        return progress;
    }

    private static RectTransform BuildRequirementIcon()
    {
        var go = new GameObject("RequirementIcon");
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(46f, 46f);
        var image = rect.CreateChild("Icon");
        image.SizeDelta = new Vector2(44f, 44f);
        image.GameObject.AddComponent<UiImage>();
        var check = image.CreateChild("Check");
        // Both anchors at (1, 0) put the tick on the icon's lower right corner; as the icon's
        // child it moves with it.
        check.AnchorMin = check.AnchorMax = new Vector2(1f, 0f);
        check.SizeDelta = new Vector2(24f, 24f);
        var checkImage = check.GameObject.AddComponent<UiImage>();
        checkImage.SetSprite(GameIcons.UI_ATLAS, "ui_check");
        checkImage.Color = CheckGreen;
        return rect;
    }

    private static void BuildInventory(Transform root)
    {
        var column = Rect(root, "Inventory", new Vector2(0f, 1f), new Vector2(130f, -20f), new Vector2(220f, 560f));
        // The pivot on the top edge makes -20 the gap between the parent's top and the column's;
        // 220 wide about x = 130, it spans 20 to 240.
        column.Pivot = new Vector2(0.5f, 1f);
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4f;
        layout.ChildAlignment = new Vector2(1f, 1f);
        var inventory = column.GameObject.AddComponent<UIInventory>();
        inventory.layout = column;
    }

    private static UIDropButton BuildDropButton(Transform root)
    {
        var rect = Rect(root, "DropButton", new Vector2(1f, 0f), new Vector2(-120f, 150f), new Vector2(150f, 150f));
        // Switched off before the components go on, and left off: the button is returned hidden
        // and not interactable.
        rect.GameObject.SetActive(false);
        UiBuild.Panel(rect);
        var drop = rect.GameObject.AddComponent<UIDropButton>();
        drop.btn = rect.GameObject.AddComponent<UiButton>();
        drop.btn.Interactable = false;
        var icon = Rect(rect.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, 12f), new Vector2(86f, 86f));
        drop.icon = icon.GameObject.AddComponent<UiImage>();
        // The picture lies over the button, so it must not take the pointer hits meant for it.
        drop.icon.RaycastTarget = false;
        var caption = Rect(rect.Transform, "Caption", new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(140f, 30f));
        UiBuild.Label(caption, "DROP", 26f);
        return drop;
    }

    private static UIToolsDisplay BuildTools(Transform root)
    {
        var holder = Rect(root, "Tools", new Vector2(1f, 1f), new Vector2(-70f, -262f), new Vector2(84f, 250f));
        holder.GameObject.SetActive(false); // fields are wired before anything wakes
        var mask = holder.GameObject.AddComponent<UiMask>();
        var group = holder.GameObject.AddComponent<FadeGroup>();
        var list = Rect(holder.Transform, "List", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 250f));
        UiBuild.Panel(list);
        var tools = holder.GameObject.AddComponent<UIToolsDisplay>();
        tools.mask = mask;
        tools.group = group;
        tools.listRect = list;
        string[] sprites = ["tool_icon_axe", "tool_icon_pickaxe", "tool_icon_sickle"];
        // Sprite names and WorkTools are paired by index: both must keep the same order, and a
        // fourth tool would need a fourth name or the lookup throws.
        for (int i = 0; i < Util.GameUtils.WorkTools.Count; i++)
        {
            // Offsets come to -44, -124 and -204; a step of 80 with icons 64 high leaves gaps of
            // 16.
            var icon = Rect(list.Transform, sprites[i], new Vector2(0.5f, 1f), new Vector2(0f, -44f - i * 80f), new Vector2(64f, 64f));
            var image = icon.GameObject.AddComponent<UiImage>();
            image.SetSprite(GameIcons.UI_ATLAS, sprites[i]);
            image.RaycastTarget = false;
            tools.iconMap[Util.GameUtils.WorkTools[i]] = image;
        }
        // The arrows hang under root, not the holder, so hiding, masking or fading the holder does
        // not take them along. Their lambdas capture tools, which therefore has to exist by now.
        tools.toggleToOffBtn = ToggleButton(root, "ToolsClose", 90f, () => tools.OnToggleDisplay(false));
        tools.toggleToOnBtn = ToggleButton(root, "ToolsOpen", -90f, () => tools.OnToggleDisplay(true));
        // Activating comes last, so that whatever runs on waking finds the mask, group, list, icon
        // map and both arrows in place.
        holder.GameObject.SetActive(true);
        return tools;
    }

    private static GameObject ToggleButton(Transform root, string name, float rotation, Action onClick)
    {
        var rect = Rect(root, name, new Vector2(1f, 1f), new Vector2(-70f, -408f), new Vector2(48f, 48f));
        var image = rect.GameObject.AddComponent<UiImage>();
        image.SetSprite(GameIcons.UI_ATLAS, "ui_arrow");
        // One arrow sprite serves both buttons, turned by 90 or -90; they share one spot, and both
        // start inactive.
        image.Rotation = rotation;
        rect.GameObject.AddComponent<UiButton>().Clicked += onClick;
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }

    private static void BuildSettingsButton(Transform root, UIGameplay hud)
    {
        var rect = Rect(root, "SettingsButton", new Vector2(1f, 1f), new Vector2(-70f, -62f), new Vector2(84f, 84f));
        UiBuild.Panel(rect);
        var button = rect.GameObject.AddComponent<UiButton>();
        button.Clicked += hud.OpenSettings;
        for (int i = 0; i < 3; i++)
        {
            // The lines land at 16, 0 and -16; being 8 high, they have 8 units between them.
            var line = Rect(rect.Transform, "Line" + i, new Vector2(0.5f, 0.5f), new Vector2(0f, 16f - i * 16f), new Vector2(44f, 8f));
            var image = line.GameObject.AddComponent<UiImage>();
            image.Color = Ink;
            image.RaycastTarget = false;
        }
    }

    private static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var rect = go.AddComponent<RectTransform>();
        // Equal anchors fix the element to a single point of the parent, so size is its real size
        // and position an offset from that point: anchor (1, 1) with (-70, -62) means 70 left of
        // and 62 below the top right corner.
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }
}
