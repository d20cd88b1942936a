/*
 * Turns a count of missing followers into a bubble with a follower line and an optional level
 * label. UpdateRequirements is the entry point: it settles the level label first, hides the bubble
 * if nobody is missing or the cauldron is at its top level, and otherwise fills the line and shows
 * the bubble. The line is created from the template on first need and reused afterwards.
 */
using System.Globalization;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.UI;
using Hollowmere.Util;

namespace Hollowmere.UI;

/// <summary>
/// The bubble over the Cauldron or the Kraken shrine: how many followers are still missing, and the
/// Cauldron level at which enough follower homes become available.
/// </summary>
public sealed class UIWorldFollowerRequirement : Component
{
    public const string STRING_FORMAT = UIWorldResourceRequirement.STRING_FORMAT;
    public const string STRING_FORMAT_LVL_REQ = "<size=14>LVL</size><space=0.1em>{0}";
    public const string FOLLOWER_ICON = "Resource_Icon_Follower";

    public Template<UiText>? lineTemplate;
    public LayoutGroup? requirementHolder;
    public GameObject? root;
    public GameObject? lvlRequirement;
    public UiText? lvlReqText;

    /// <summary>The unlock levels of the follower homes; when not given, those of the world registry's decor buildings with a follower.</summary>
    public Func<IReadOnlyList<int>>? followerHomeUnlockLevels;

    private UiText? _followerText;
    private bool _active;
    /// <summary>
    /// Line count before the current update, compared with the count after it to see whether the
    /// layout must be rebuilt.
    /// </summary>
    private int _cachedLastActiveChildCount;
    private readonly List<int> _levels = new();

    public bool IsShown => _active;
    public UiText? FollowerText => _followerText;

    protected override void Awake()
    {
        root?.SetActive(false);
        _active = false;
    }

    public void Toggle(bool value)
    {
        // Repeated updates with the same state stop here, so the scale animation is not restarted.
        if (value == _active) return;
        root?.ToggleWithScaleAnim(value, true, 1f);
        _active = value;
    }

    public void UpdateRequirements(int followers)
    {
        _cachedLastActiveChildCount = ActiveLines();
        // Comes before the early return, so a count of zero also hides the level label.
        CheckShowLevelRequirement(followers);
        var cauldron = The.Cauldron;
        if (followers <= 0 || (cauldron != null && cauldron.Level >= cauldron.GetMaxLevel()))
        {
            Toggle(false);
            return;
        }
        // Without a template or holder the line stays null, the count stays 0 and the bubble
        // remains hidden.
        if (_followerText == null && lineTemplate != null && requirementHolder != null)
        {
            _followerText = lineTemplate.Instantiate(requirementHolder.Transform, worldPositionStays: false);
            _followerText.GameObject.Name = "Followers";
        }
        if (_followerText != null)
            _followerText.Text = string.Format(CultureInfo.InvariantCulture, STRING_FORMAT, FOLLOWER_ICON, followers);
        int count = ActiveLines();
        Toggle(count > 0);
        // Rebuilds when the line first appears (0 to 1); later updates that only change the number
        // go from 1 to 1 and skip it.
        if (count > 0 && count != _cachedLastActiveChildCount)
        {
            requirementHolder?.RebuildImmediate();
            root?.GetComponent<LayoutGroup>()?.RebuildImmediate();
        }
    }

    /// <summary>
    /// Looks at the line's own active flag, so hiding the bubble's root does not change the result.
    /// </summary>
    private int ActiveLines() => _followerText != null && _followerText.GameObject.ActiveSelf ? 1 : 0;

    private void CheckShowLevelRequirement(int followers)
    {
        if (lvlRequirement == null) return;
        if (followers < 1)
        {
            lvlRequirement.SetActive(false);
            return;
        }
        // The list is reused between calls, and copying into it means the sort below never
        // reorders the provider's own list.
        _levels.Clear();
        var levels = followerHomeUnlockLevels?.Invoke();
        // The registry is also used when the provider is set but returns null.
        if (levels != null) _levels.AddRange(levels);
        else if (The.WorldController != null)
            foreach (var home in The.WorldController.GetDecorBuildingsWithFollowers()) _levels.Add(home.GetLevelRequirement());
        // More missing followers than homes is not expected from the data; no level is shown then.
        if (followers > _levels.Count)
        {
            lvlRequirement.SetActive(false);
            return;
        }
        _levels.Sort();
        // The n-th lowest unlock level is where n homes are available. With levels 5, 2, 8 and two
        // followers missing, the sorted list 2, 5, 8 gives index 1, level 5: shown at cauldron
        // level 3, hidden from 5 on. The checks above keep the index in range.
        int level = _levels[followers - 1];
        // With no cauldron the level counts as 0, so any positive requirement is shown.
        int current = The.Cauldron != null ? The.Cauldron.Level : 0;
        bool show = current < level;
        lvlRequirement.SetActive(show);
        if (show && lvlReqText != null) lvlReqText.Text = string.Format(CultureInfo.InvariantCulture, STRING_FORMAT_LVL_REQ, level);
    }
}
