/*
 * Turns the progress of FromToTimer into a vector and writes it to a transform. The timer calls
 * Apply, which passes ValueAt's result to Drive, where the subclasses set position, rotation or
 * scale. After a step OnStepCompleted may flip the timer's reverse flag, so a yoyo spends two
 * loops on going out and coming back.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;

namespace Hollowmere.UI.Animation;

/// <summary>A from-to timer that drives a transform: by from/to values with a Penner easing, or by designer curves.</summary>
public abstract class FromToAnimation : FromToTimer
{
    public enum LoopType { Yoyo = 0, Restart = 1 }

    public bool useCurve;
    public bool separateAxes;
    public AnimationCurve curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve curveX = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve curveY = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve curveZ = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public PennerEasing ease = PennerEasing.InQuad;
    public Vector3 from, to;
    public LoopType loopType = LoopType.Yoyo;
    public GameObject? customTarget;
    public GameObject? target;

    /// <summary>
    /// Curves get linear progress so that they alone shape the motion. The easing is chosen once
    /// here, so changing ease later has no effect.
    /// </summary>
    protected override void Awake() => easing = useCurve ? PennerEasings.Linear : PennerEasings.Get(ease);

    public float GetTotalDuration() => duration * loops;
    public void SetFrom(Vector3 value) => from = value;
    public void SetTo(Vector3 value) => to = value;

    protected Transform Driven => (target ?? customTarget ?? GameObject).Transform;

    protected Vector3 ValueAt(float t)
    {
        // Curve outputs are the final values, unclamped, and from and to are ignored.
        if (useCurve)
            return separateAxes ? new Vector3(curveX.Evaluate(t), curveY.Evaluate(t), curveZ.Evaluate(t)) : new Vector3(curve.Evaluate(t));
        // Clamping keeps the value between from and to even if the easing overshoots: from 2 to 6
        // with t at 1.05 gives 6, not 6.2.
        return from + (to - from) * Math.Clamp(t, 0f, 1f);
    }

    protected override void Apply(float t) => Drive(ValueAt(t));

    protected abstract void Drive(Vector3 value);

    protected override void OnStepCompleted()
    {
        if (loopType == LoopType.Yoyo) reverse = !reverse;
    }

    /// <summary>Ends at the start value for a yoyo (it comes back) and at the end value for a restart.</summary>
    public override void FastForward()
    {
        CompleteAllLoops();
        Apply(0f);
        // A disabled animation keeps the value for 0 applied above; only an active one with
        // Restart moves on to the value for 1.
        if (IsActiveAndEnabled) Apply(loopType == LoopType.Restart ? 1f : 0f);
    }
}

public sealed class FromToMove : FromToAnimation
{
    public bool localPosition = true;

    protected override void Drive(Vector3 value)
    {
        if (localPosition) Driven.LocalPosition = value;
        else Driven.Position = value;
    }
}

public sealed class FromToRotate : FromToAnimation
{
    public bool localRotation = true;

    protected override void Drive(Vector3 value)
    {
        // The angles are interpolated as plain numbers before the conversion, so the turn follows
        // from and to on each axis and is not shortened to the nearest way round.
        var q = Quat.Euler(value);
        if (localRotation) Driven.LocalRotation = q;
        else Driven.Rotation = q;
    }
}

public sealed class FromToScale : FromToAnimation
{
    protected override void Drive(Vector3 value) => Driven.LocalScale = value;
}
