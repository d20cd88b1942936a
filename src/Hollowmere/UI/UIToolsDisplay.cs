/*
 * Shows which work tools are owned by tinting their icons from the inventory, and runs two
 * separate motions: a fade of the whole group and a slide of the list. Start fades the group in
 * and tints the icons, and while the component is enabled the tool-added event keeps them current.
 * UpdateButtons decides from ownership and the open state which slide button shows and whether the
 * mask clips.
 */
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Tweens;
using Hollowmere.Engine.UI;
using Hollowmere.Persistence;
using Hollowmere.Util;

namespace Hollowmere.UI;

/// <summary>The screen list of work tools: dark until owned; once all are owned it can slide shut.</summary>
public sealed class UIToolsDisplay : Component
{
    private const float FADE_DURATION = 0.25f;
    private const float SLIDE_SPEED = 1500f;

    public Color offColor = new(0f, 0f, 0f, 1f);
    public readonly Dictionary<ToolType, UiImage> iconMap = new();
    public GameObject? toggleToOnBtn, toggleToOffBtn;
    public UiMask? mask;
    public RectTransform? listRect;
    public FadeGroup? group;

    private bool _displaying = true;
    /// <summary>
    /// Latched: once the three tools have been seen together it stays true, and the inventory is
    /// not asked again.
    /// </summary>
    private bool _allTools;
    /// <summary>
    /// Built once in the constructor and reused by every tween. They read group and listRect when
    /// called, so those fields may be assigned after construction.
    /// </summary>
    private readonly Func<float> _getAlpha;
    private readonly Action<float> _setAlpha;
    private readonly Func<float> _getY;
    private readonly Action<float> _setY;

    public UIToolsDisplay()
    {
        _getAlpha = () => group != null ? group.Alpha : 0f;
        _setAlpha = a => { if (group != null) group.Alpha = a; };
        _getY = () => listRect != null ? listRect.AnchoredPosition.Y : 0f;
        _setY = y => { if (listRect != null) listRect.AnchoredPosition = new Vector2(listRect.AnchoredPosition.X, y); };
    }

    public bool Displaying => _displaying;

    protected override void Awake()
    {
        if (group != null) group.Alpha = 0f;
    }

    /// <summary>
    /// The event is static, so the handler must come off again on disable or the event would keep
    /// calling this component.
    /// </summary>
    protected override void OnEnable() => GameEvents.OnToolAdded += OnToolAdded;
    protected override void OnDisable() => GameEvents.OnToolAdded -= OnToolAdded;

    protected override void Start()
    {
        if (group != null) group.Alpha = 0f;
        Toggle(true, true);
        SetupTools();
    }

    public void SetupTools()
    {
        foreach (var tool in GameUtils.WorkTools) Tint(tool);
        UpdateButtons();
    }

    private void Tint(ToolType tool)
    {
        if (iconMap.TryGetValue(tool, out var icon))
            icon.Color = SaveController.inventoryData.HasTool(tool) ? Color.White : offColor;
    }

    private void UpdateButtons()
    {
        if (!_allTools)
        {
            var inventory = SaveController.inventoryData;
            _allTools = inventory.HasTool(ToolType.Axe) && inventory.HasTool(ToolType.Pickaxe) && inventory.HasTool(ToolType.Sickle);
        }
        // At most one of the two shows, and neither does until all tools are owned.
        toggleToOnBtn?.SetActive(_allTools && !_displaying);
        toggleToOffBtn?.SetActive(_allTools && _displaying);
        if (mask != null) mask.Enabled = _allTools;
    }

    public void OnToggleDisplay(bool on)
    {
        _displaying = on;
        UpdateButtons();
        if (listRect == null) return;
        // Stops a slide still under way, so two tweens never write the same position; SetTarget
        // below is what lets this find it.
        World.Tweens.Kill(listRect);
        float target = on ? 0f : -listRect.SizeDelta.Y;
        // Time follows the distance left, so speed stays constant. A 300-high list closes in 300 /
        // 1500 = 0.2 s, and reopening from halfway takes 0.1 s.
        float duration = MathF.Abs(target - listRect.AnchoredPosition.Y) / SLIDE_SPEED;
        World.Tweens.To(_getY, _setY, target, duration).SetEase(Ease.Linear).SetTarget(listRect);
    }

    private void OnToolAdded(ToolType tool)
    {
        if (iconMap.TryGetValue(tool, out var icon))
        {
            // Tint reads the inventory, not the event, so the tool must already be stored when the
            // event is raised.
            Tint(tool);
            icon.Transform.KillTweens();
            // A punch cut short can leave the icon off size, and the next one would start from
            // there.
            icon.Transform.LocalScale = Vector3.One;
            icon.Transform.TweenPunchScale(new Vector3(0.2f), 0.4f, 10, 1f);
        }
        UpdateButtons();
    }

    public void Toggle(bool on, bool animate)
    {
        if (group == null) return;
        // Needed for the instant case too, or a running fade would overwrite the alpha set below.
        World.Tweens.Kill(group);
        if (animate) World.Tweens.To(_getAlpha, _setAlpha, on ? 1f : 0f, FADE_DURATION).SetEase(Ease.InOutSine).SetTarget(group);
        else group.Alpha = on ? 1f : 0f;
    }
}
