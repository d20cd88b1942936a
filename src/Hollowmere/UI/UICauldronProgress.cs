using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Tweens;
using Hollowmere.Engine.UI;
using Hollowmere.Util;

namespace Hollowmere.UI;

/// <summary>The Cauldron's level, a bar towards the next level and the icons of what it still needs.</summary>
public sealed class UICauldronProgress : Component
{
    public GameObject? cauldronIconHolder;
    public UiText? levelLabel;
    public RectTransform? barFill;
    public UICauldronRequirementsHeader? requirementsHeader;
    /// <summary>The object shown and hidden with the level: the whole widget.</summary>
    public GameObject? content;
    /// <summary>Shown in the bar's place once the Cauldron is at its last level, so the card does not sit empty.</summary>
    public GameObject? maxLevelNote;

    public float targetPercent;

    private bool _autoUpdateEnabled = true;
    private int _cachedLevel;
    private Vector2 _fillWidthMinMax = new(0f, 570f);

    protected override void Start() => UpdateCauldronProgress(true);

    public void UpdateCauldronProgress(bool instant)
    {
        var cauldron = The.Cauldron;
        if (cauldron == null) return;
        int level = cauldron.Level;
        if (!instant && _cachedLevel != level && cauldronIconHolder != null)
        {
            var t = cauldronIconHolder.Transform;
            t.KillTweens();
            t.LocalScale = Vector3.One;
            t.TweenPunchScale(new Vector3(0.25f), 0.5f, 1, 1f);
        }

        content?.SetActive(level > 0);
        // The label's text is only rebuilt when the number changes.
        if (levelLabel != null && (instant || _cachedLevel != level))
            levelLabel.Text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _cachedLevel = level;
        bool maxed = level >= cauldron.GetMaxLevel();
        barFill?.Transform.Parent?.GameObject.SetActive(!maxed);
        maxLevelNote?.SetActive(maxed);

        targetPercent = cauldron.CalculateLevelProgress();
        if (instant && barFill != null) barFill.SizeDelta = new Vector2(TargetWidth, barFill.SizeDelta.Y);
        if (targetPercent.Approx(0f)) requirementsHeader?.ResetRequirements(false);
        requirementsHeader?.UpdateRequirements();
    }

    private float TargetWidth => _fillWidthMinMax.X + (_fillWidthMinMax.Y - _fillWidthMinMax.X) * Math.Clamp(targetPercent, 0f, 1f);

    protected override void Update()
    {
        if (!_autoUpdateEnabled || barFill == null) return;
        var size = barFill.SizeDelta;
        float t = Math.Clamp(12f * World.Time.DeltaTime, 0f, 1f);
        barFill.SizeDelta = new Vector2(size.X + (TargetWidth - size.X) * t, size.Y);
    }
}
