/*
 * Switches a FadeGroup's alpha between 1 and 0 as the rectangle enters and leaves the main
 * camera's view, testing cached corners each frame.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.UI;
using Hollowmere.Util;

namespace Hollowmere.UI.Animation;

/// <summary>Hides its fade group while its rectangle is outside the camera's view; the corners are re-read now and then, not every frame.</summary>
public sealed class ToggleCanvasGroupOutsideCamera : Component
{
    public RectTransform? rect;
    public bool _on = true;
    public readonly Vector3[] _corners = new Vector3[4];
    public int _updateCornersAfterFrames;

    private FadeGroup? _group;
    private int _framesUntilCorners;

    protected override void Awake()
    {
        rect ??= GetComponent<RectTransform>();
        _group = GetComponent<FadeGroup>();
    }

    protected override void Update()
    {
        var cam = Camera.Main;
        if (cam == null || rect == null || _group == null) return;
        // The counter starts at zero, so the first pass reads the corners; a draw of 30 then means
        // the next read comes 30 updates later.
        if (--_framesUntilCorners <= 0)
        {
            rect.GetWorldCorners(_corners);
            _updateCornersAfterFrames = GameRandom.RangeInclusive(30, 119);
            _framesUntilCorners = _updateCornersAfterFrames;
        }
        bool visible = GameUtils.VisibleByCamera(_corners, cam);
        // Alpha is written only on a change, so a value set by other code stands until visibility
        // flips.
        if (visible == _on) return;
        _on = visible;
        _group.Alpha = visible ? 1f : 0f;
    }
}
