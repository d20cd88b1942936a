/*
 * Keeps one icon object per requirement type, made on first need and afterwards only shown or
 * hidden. UpdateRequirements decides which icons are visible from the Cauldron's open
 * requirements, and UpdateChecks then compares the inventory with the amounts to set the check
 * marks. While enabled, it also repeats that comparison whenever a resource amount changes.
 * ResetRequirements hides the whole row, as UICauldronProgress asks when level progress is zero.
 */
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.UI;
using Hollowmere.Persistence;

namespace Hollowmere.UI;

/// <summary>The row of icons for what the Cauldron still needs; each ticks once the inventory holds enough.</summary>
public sealed class UICauldronRequirementsHeader : Component
{
    /// <summary>One icon: its first child is the icon image, and that child's first child the check mark.</summary>
    public Template<RectTransform>? requirementTemplate;

    // The follower icon is kept under Unset, which no resource uses.
    private readonly Dictionary<LootElement.Type, GameObject> _objectMap = new();

    /// <summary>
    /// Hidden icons stay in this map, so test ActiveSelf to learn whether one is showing.
    /// </summary>
    public IReadOnlyDictionary<LootElement.Type, GameObject> Icons => _objectMap;

    protected override void OnEnable() => GameEvents.OnResourceAmountChanged += OnResourceAmountChanged;
    protected override void OnDisable() => GameEvents.OnResourceAmountChanged -= OnResourceAmountChanged;

    /// <summary>
    /// The arguments are ignored: every visible resource icon is checked again, whichever type
    /// changed.
    /// </summary>
    private void OnResourceAmountChanged(LootElement.Type type, bool increased) => UpdateChecks();

    public void UpdateRequirements()
    {
        var cauldron = The.Cauldron;
        if (cauldron == null) return;
        var todo = cauldron.GetAllRequirementsToDo();
        bool max = cauldron.Level >= cauldron.GetMaxLevel();
        var data = The.Resources?.database;
        // Followers come first: while any are needed, the method stops after showing their icon.
        // Resource icons are left as they were, so hiding earlier ones is up to ResetRequirements.
        if (todo.followers > 0 && !max)
        {
            ShowIcon(LootElement.Type.Unset, data?.followerSprite ?? "");
            return;
        }
        HideIcon(LootElement.Type.Unset);
        foreach (var req in todo.resources)
        {
            // At the last level every listed icon is hidden. Below it, a list of Wood 5 and Stone
            // 0 shows Wood and hides Stone.
            if (req.amount <= 0 || max) HideIcon(req.type);
            else ShowIcon(req.type, data != null ? data.iconSprites.GetValueOrDefault(req.type, "") : "");
        }
        // Has to follow the loop, because UpdateChecks skips inactive icons and a new icon starts
        // unticked.
        UpdateChecks();
    }

    /// <summary>
    /// Pass true to refill the row at once, which does nothing at the last level; false only hides,
    /// for a caller that updates the row itself.
    /// </summary>
    public void ResetRequirements(bool update)
    {
        foreach (var icon in _objectMap.Values) icon.SetActive(false);
        var cauldron = The.Cauldron;
        if (update && cauldron != null && cauldron.Level < cauldron.GetMaxLevel()) UpdateRequirements();
    }

    private void UpdateChecks()
    {
        var cauldron = The.Cauldron;
        if (cauldron == null) return;
        var inventory = SaveController.inventoryData;
        foreach (var req in cauldron.GetAllRequirementsToDo().resources)
        {
            if (!_objectMap.TryGetValue(req.type, out var icon) || !icon.ActiveSelf) continue;
            var check = CheckMark(icon);
            // With 5 needed, holding 4 leaves the mark off and 5 turns it on; spending resources
            // turns it off again.
            check?.SetActive(inventory.GetResourceCount(req.type) >= req.amount);
        }
    }

    private void ShowIcon(LootElement.Type type, string sprite)
    {
        if (_objectMap.TryGetValue(type, out var icon))
        {
            // An existing icon keeps the sprite it was created with; the sprite argument counts
            // only on first creation.
            icon.SetActive(true);
            return;
        }
        if (requirementTemplate == null) return;
        var rect = requirementTemplate.Instantiate(Transform, worldPositionStays: false);
        rect.GameObject.Name = type.ToString();
        rect.GameObject.SetActive(true);
        var image = rect.Transform.ChildCount > 0 ? rect.Transform.GetChild(0).GameObject.GetComponent<UiImage>() : null;
        image?.SetSprite(LootElement.RESOURCES_ATLAS, sprite);
        CheckMark(rect.GameObject)?.SetActive(false);
        _objectMap[type] = rect.GameObject;
    }

    private void HideIcon(LootElement.Type type)
    {
        if (_objectMap.TryGetValue(type, out var icon)) icon.SetActive(false);
    }

    /// <summary>
    /// Returns null when either child level is absent, so callers must allow for an icon without a
    /// mark.
    /// </summary>
    public static GameObject? CheckMark(GameObject icon)
    {
        var t = icon.Transform;
        if (t.ChildCount == 0) return null;
        var image = t.GetChild(0);
        return image.ChildCount > 0 ? image.GetChild(0).GameObject : null;
    }
}
