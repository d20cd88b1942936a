/*
 * Keeps a pool of text lines, one per resource type, and shows those the latest requirement list
 * asks for. Each call to UpdateRequirements hides lines the list omits, creates or reuses the
 * rest, then lets CheckLayout show or hide the bubble and rebuild the layout only when the set of
 * visible lines may have changed. Lines are deactivated rather than destroyed, so a type that
 * returns gets its old line back.
 */
using System.Globalization;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.UI;
using Hollowmere.Util;
using ResourceRequirement = Hollowmere.Data.BuildingData.ResourceRequirements;

namespace Hollowmere.UI;

/// <summary>The bubble over a building or a tired follower: one line per missing resource, with its icon and count.</summary>
public sealed class UIWorldResourceRequirement : Component
{
    public const string STRING_FORMAT = "<size=68><sprite=\"Resources_Atlas\" name=\"{0}\"></size><br>{1}";
    private const float DEFAULT_SCALE = 0.5f;

    public Template<UiText>? lineTemplate;
    /// <summary>Holds the lines; its parent is the bubble's root.</summary>
    public LayoutGroup? requirementHolder;

    private bool _active;
    private int _cachedLastActiveChildCount;
    /// <summary>
    /// Set on enable and cleared only by a rebuild, so an empty list, which returns before
    /// CheckLayout, leaves it pending.
    /// </summary>
    private bool _forceUpdateLayout;
    private bool _linesChanged;
    private readonly Dictionary<LootElement.Type, UiText> _requirementMap = new();

    public bool IsShown => _active;
    public IReadOnlyDictionary<LootElement.Type, UiText> Lines => _requirementMap;

    private GameObject? Root => requirementHolder?.Transform.Parent?.GameObject;

    protected override void Awake()
    {
        // Switched off directly, without the pop-out, so that the root agrees with _active from
        // the start.
        Root?.SetActive(false);
        _active = false;
    }

    protected override void OnEnable() => _forceUpdateLayout = true;

    public void Toggle(bool value)
    {
        // Callers may repeat the same value; without this check each repeat would restart the
        // scale animation.
        if (value == _active) return;
        Root?.ToggleWithScaleAnim(value, true, DEFAULT_SCALE);
        // Flips at once, while the root stays active until its quarter-second pop-out completes.
        _active = value;
    }

    public void UpdateRequirements(IReadOnlyList<ResourceRequirement> list)
    {
        // Counted before any line changes, so CheckLayout can compare before with after.
        _cachedLastActiveChildCount = ActiveLines();
        if (list.Count == 0)
        {
            Toggle(false);
            return;
        }
        // Lines of types the new list no longer names go; a list of the same length can swap types.
        _linesChanged = false;
        foreach (var (type, line) in _requirementMap)
            if (!Names(list, type)) SetLineActive(line, false);

        for (int i = 0; i < list.Count; i++)
        {
            var (type, amount) = (list[i].type, list[i].amount);
            var text = Line(type);
            if (text == null) continue;
            // An amount of zero or less hides the line. If a type appears twice, the later entry
            // decides both visibility and text; amounts are not summed.
            SetLineActive(text, amount > 0);
            text.Text = LineText(type, amount);
        }
        CheckLayout();
    }

    private static bool Names(IReadOnlyList<ResourceRequirement> list, LootElement.Type type)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].type == type) return true;
        return false;
    }

    private void SetLineActive(UiText line, bool active)
    {
        if (line.GameObject.ActiveSelf == active) return;
        line.GameObject.SetActive(active);
        // Catches swaps the count misses: one line hidden and another shown leaves the total
        // equal.
        _linesChanged = true;
    }

    /// <summary>The line's text for a count: the bare number when the atlas has no icon for the type.</summary>
    public static string LineText(LootElement.Type type, int amount)
    {
        var icon = GameResources.GetResourceIconName(type);
        var number = amount.ToString(CultureInfo.InvariantCulture);
        return icon.Length == 0 ? number : string.Format(CultureInfo.InvariantCulture, STRING_FORMAT, icon, number);
    }

    private UiText? Line(LootElement.Type type)
    {
        if (_requirementMap.TryGetValue(type, out var text)) return text;
        if (lineTemplate == null || requirementHolder == null) return null;
        text = lineTemplate.Instantiate(requirementHolder.Transform, worldPositionStays: false);
        text.GameObject.Name = type.ToString();
        // Adds to the map, so it must not be called while the map is being enumerated.
        _requirementMap[type] = text;
        return text;
    }

    // The card grows with the lines it holds.
    private void FitCard()
    {
        var card = Root?.GetComponent<RectTransform>();
        if (card == null || requirementHolder == null) return;
        // Only the width changes: a preferred size of 80 gives 104, raised to 120, while 150 gives
        // 174.
        card.SizeDelta = new System.Numerics.Vector2(MathF.Max(120f, requirementHolder.PreferredMainSize + 24f), card.SizeDelta.Y);
    }

    private int ActiveLines()
    {
        int count = 0;
        foreach (var line in _requirementMap.Values)
            if (line.GameObject.ActiveSelf) count++;
        return count;
    }

    private void CheckLayout()
    {
        int count = ActiveLines();
        Toggle(count > 0);
        // The count comparison also catches a new line that was already active when instantiated,
        // which SetLineActive does not flag. A changed number alone causes no rebuild.
        if (_forceUpdateLayout || (count > 0 && (count != _cachedLastActiveChildCount || _linesChanged)))
        {
            requirementHolder?.RebuildImmediate();
            Root?.GetComponent<LayoutGroup>()?.RebuildImmediate();
            FitCard();
            _forceUpdateLayout = false;
        }
    }
}
