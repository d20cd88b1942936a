/*
 * Turns one progress value into mask insets and, when a knob is set, its position and scale. Each
 * call works from its argument alone, and Awake applies 0 for the starting look.
 */
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.UI;

namespace Hollowmere.Core.Loading;

/// <summary>A progress display of two masks that open from either side, with an optional knob at the edge.</summary>
public sealed class UIMaskLoading : Component, ILoadable
{
    public UiText? ui;
    public UiMask? firstMask;
    public UiMask? secondMask;
    public RectTransform? knob;
    public bool reverse;
    public AnimationCurve knobScaleCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float displayProgress;

    protected override void Awake() => Progress(0f);

    public void Progress(float progress)
    {
        // At 0.25 with masks 200 wide, the left inset is 50 and the right 150; reverse swaps them.
        if (firstMask != null) firstMask.InsetLeft = (reverse ? 1f - progress : progress) * firstMask.Rect.Size.X;
        if (secondMask != null) secondMask.InsetRight = (reverse ? progress : 1f - progress) * secondMask.Rect.Size.X;
        if (knob != null && firstMask != null)
        {
            // The knob's travel is measured by the first mask's width, hence the null check on
            // both.
            knob.AnchoredPosition = knob.AnchoredPosition with { X = firstMask.Rect.Size.X * progress };
            float s = knobScaleCurve.Evaluate(progress);
            knob.Transform.LocalScale = new System.Numerics.Vector3(s);
        }
    }
}
