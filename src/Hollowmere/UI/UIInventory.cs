/*
 * Shows the stored count of each listed resource as rich text with an inline icon. Start creates a
 * parent and a text line per type and records the text in a map; UpdateLine then refreshes a
 * single line whenever that resource's amount changes. LineString reads the count from the saved
 * inventory and also hides the line's parent at zero, so lines are never destroyed, only switched
 * off.
 */
using System.Globalization;
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Tweens;
using Hollowmere.Engine.UI;
using Hollowmere.Persistence;

namespace Hollowmere.UI;

/// <summary>The stored resource counts, one line with an icon per resource held; a line bumps when its count grows.</summary>
public sealed class UIInventory : Component
{
    private const string LINE_FORMAT = "<size=48>{0}</size><space=0.2em>";

    /// <summary>
    /// Lines are created in this order, and a type left out gets no line: UpdateLine ignores its
    /// changes.
    /// </summary>
    public static readonly LootElement.Type[] resources =
    [
        LootElement.Type.Wood, LootElement.Type.CorruptedWood, LootElement.Type.Stone, LootElement.Type.CorruptedStone,
        LootElement.Type.Mushroom, LootElement.Type.CorruptedMushroom, LootElement.Type.Pumpkin,
        LootElement.Type.CorruptedPumpkin, LootElement.Type.Fish,
    ];

    /// <summary>The container the lines go into.</summary>
    public RectTransform? layout;
    public Vector2 lineSize = new(220f, 58f);

    /// <summary>
    /// Filled in Start. A change arriving earlier finds no entry and is dropped, which loses
    /// nothing because Start reads the current counts itself.
    /// </summary>
    private readonly Dictionary<LootElement.Type, UiText> _resourceMap = new();

    public IReadOnlyDictionary<LootElement.Type, UiText> Lines => _resourceMap;

    protected override void OnEnable() => GameEvents.OnResourceAmountChanged += UpdateLine;
    protected override void OnDisable() => GameEvents.OnResourceAmountChanged -= UpdateLine;

    protected override void Start()
    {
        if (layout == null) return;
        foreach (var type in resources)
        {
            var name = type.ToString();
            var parent = layout.CreateChild(name + "_Parent");
            parent.SizeDelta = lineSize;
            var line = parent.CreateChild(name);
            line.SizeDelta = lineSize;
            var text = line.GameObject.AddComponent<UiText>();
            text.Bold = true;
            text.FontSize = 50f;
            text.CharacterSpacing = -4f;
            text.VerticalAlign = VerticalAlign.Middle;
            text.HorizontalAlign = HorizontalAlign.Right;
            text.WordWrap = false;
            _resourceMap[type] = text;
            // The map entry must exist first, since UpdateLine looks the text up there; false
            // fills the line without a bump.
            UpdateLine(type, false);
        }
        // Runs after the loop, when lines with a zero count are already inactive.
        layout.GameObject.GetComponent<LayoutGroup>()?.RebuildImmediate();
    }

    private void UpdateLine(LootElement.Type type, bool increased)
    {
        if (!_resourceMap.TryGetValue(type, out var text)) return;
        text.Text = LineString(type, text);
        if (!increased) return;
        var t = text.Transform;
        // A bump may still be running from the previous gain. Stopping it and restoring full scale
        // keeps quick pickups from building on a half-finished size.
        t.KillTweens();
        t.LocalScale = Vector3.One;
        t.TweenPunchScale(new Vector3(0.25f), 0.25f, 1, 1f);
    }

    /// <summary>
    /// Besides building the text, this switches the line's parent: a count of 0 hides it, 1 or more
    /// shows it.
    /// </summary>
    private static string LineString(LootElement.Type type, UiText text)
    {
        int count = SaveController.inventoryData.GetResourceCount(type);
        text.Transform.Parent?.GameObject.SetActive(count > 0);
        var icon = GameResources.GetResourceIconName(type);
        var number = count.ToString(CultureInfo.InvariantCulture);
        // Without an icon name the bare number is returned, so it takes the text's own size of 50
        // instead of the 48 in LINE_FORMAT.
        if (icon.Length == 0) return number;
        return string.Format(CultureInfo.InvariantCulture, LINE_FORMAT, number)
            + "<sprite=\"" + LootElement.RESOURCES_ATLAS + "\" name=\"" + icon + "\">";
    }
}
