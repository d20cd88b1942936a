using System.Globalization;
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Tweens;
using Hollowmere.Engine.UI;

namespace Hollowmere.UI;

/// <summary>
/// The bubble over things the player cannot use yet: a missing tool, or the Cauldron level needed.
/// Callers repeat <c>Show</c> every tick the condition holds; the bubble leaves 2 s after the last.
/// </summary>
public sealed class UIWorldToolRequirement : Component
{
    public const string LEVEL_TEXT_FORMAT = "LVL <size=52>{0}</size>";
    private const float POP_DURATION = 0.25f;

    public UiSprite? iconCauldron, iconSickle, iconPickaxe;
    public float displayFor = 2f;
    public GameObject? holder;
    public UiImage? icon;
    public UiText? levelText;

    private float _displayTimer;
    private GameObject? _followTarget;
    private Vector3 _position;
    private bool _isActive;
    private int _shownLevel = int.MinValue;

    public int ShowCount { get; private set; }
    public GameObject? FollowTarget => _followTarget;
    public Vector3 Offset => _position;
    public int LevelRequirement { get; private set; } = -1;
    public ToolType Tool { get; private set; } = ToolType.Invalid;
    public bool IsShowing => _isActive;

    /// <summary>A level requirement that follows <paramref name="target"/>.</summary>
    public void Show(GameObject target, Vector3 offset, int levelReq) => ShowInternal(target, offset, ToolType.Invalid, levelReq);

    /// <summary>A level requirement at a fixed position.</summary>
    public void Show(Vector3 position, int levelReq) => ShowInternal(null, position, ToolType.Invalid, levelReq);

    /// <summary>A missing tool, following <paramref name="parent"/>.</summary>
    public void Show(GameObject parent, Vector3 offset, ToolType toolType) => ShowInternal(parent, offset, toolType, -1);

    private void ShowInternal(GameObject? target, Vector3 position, ToolType tool, int level)
    {
        ShowCount++;
        Tool = tool;
        LevelRequirement = level;
        _displayTimer = 0f;
        // Never cover the tool stand's bar.
        var standBar = The.UIWorldCanvas?.worldProgressBar;
        if (standBar != null && standBar.IsActive())
        {
            if (holder != null)
            {
                holder.Transform.KillTweens();
                holder.SetActive(false);
            }
            // Hidden without its pop-out: the next request once the bar has gone pops it in again.
            _isActive = false;
            return;
        }
        if (!_isActive)
        {
            _isActive = true;
            if (holder != null)
            {
                holder.SetActive(true);
                holder.Transform.KillTweens();
                holder.Transform.LocalScale = Vector3.Zero;
                holder.Transform.TweenScale(1f, POP_DURATION).SetEase(Ease.OutBack);
            }
        }
        _followTarget = target;
        _position = position;
        UpdateIcon(tool);
        UpdateText(level);
    }

    public void UpdateIcon(ToolType tool)
    {
        if (icon == null) return;
        icon.Sprite = tool switch
        {
            ToolType.Sickle => iconSickle,
            ToolType.Pickaxe => iconPickaxe,
            ToolType.Invalid => iconCauldron,
            _ => null,
        };
        icon.Enabled = icon.Sprite != null;
    }

    public void UpdateText(int level)
    {
        if (levelText == null) return;
        levelText.GameObject.SetActive(level > 0);
        // Repeated requests for the same level keep the text as it is.
        if (level > 0 && level != _shownLevel)
        {
            levelText.Text = string.Format(CultureInfo.InvariantCulture, LEVEL_TEXT_FORMAT, level);
            _shownLevel = level;
        }
    }

    protected override void Update()
    {
        if (!_isActive) return;
        _displayTimer += World.Time.DeltaTime;
        if (_displayTimer > displayFor)
        {
            Hide();
            _displayTimer = 0f;
        }
    }

    protected override void LateUpdate()
    {
        if (holder == null || !holder.ActiveSelf) return;
        Transform.Position = _followTarget != null ? _followTarget.Transform.Position + _position : _position;
    }

    private void Hide()
    {
        _isActive = false;
        if (holder == null) return;
        var t = holder.Transform;
        t.KillTweens();
        t.TweenScale(0f, POP_DURATION).SetEase(Ease.InBack).OnComplete(() => holder.SetActive(false));
    }
}
