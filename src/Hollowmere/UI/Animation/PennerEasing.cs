/*
 * Maps the designers' easing choices to functions of start, end and progress, the shape
 * FromToTimer calls with 0, 1 and elapsed time over duration. Get returns Linear and Spring
 * directly and wraps the others round the tween engine's Easing.Evaluate, after ToEase has
 * translated the name. The functions hold no state, so one can serve many timers.
 */
using Hollowmere.Engine.Tweens;

namespace Hollowmere.UI.Animation;

/// <summary>The easing choices of the self-timed animations, in the order designers pick them.</summary>
public enum PennerEasing
{
    /// <summary>
    /// Values are numbered by position from 0, so inserting or reordering names changes the number
    /// behind each later one. InQuad is the default value.
    /// </summary>
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    Linear,
    Spring,
    InBounce, OutBounce, InOutBounce,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
}

public static class PennerEasings
{
    /// <summary>An easing as a function of (start, end, t).</summary>
    public static Func<float, float, float, float> Get(PennerEasing easing) => easing switch
    {
        PennerEasing.Linear => Linear,
        PennerEasing.Spring => Spring,
        _ => Of(ToEase(easing)),
    };

    /// <summary>
    /// Unlike the others it does not clamp t: from 0 to 10 at 1.5 gives 15.
    /// </summary>
    public static float Linear(float start, float end, float t) => start + (end - start) * t;

    /// <summary>Overshoots a little and settles, like a released spring.</summary>
    public static float Spring(float start, float end, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // The sine term vanishes at both ends, so t of 0 gives 0 and 1 gives 1; in between it can
        // overshoot, as 0.5 gives about 1.05.
        t = (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
        return start + (end - start) * t;
    }

    /// <summary>
    /// Only the input is clamped; an Ease whose result leaves 0 to 1 also carries the value past
    /// start or end.
    /// </summary>
    private static Func<float, float, float, float> Of(Ease ease) => (s, e, t) => s + (e - s) * Easing.Evaluate(ease, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// A new enum name needs its own arm here or in Get, since an unlisted one silently becomes
    /// linear.
    /// </summary>
    private static Ease ToEase(PennerEasing e) => e switch
    {
        PennerEasing.InQuad => Ease.InQuad, PennerEasing.OutQuad => Ease.OutQuad, PennerEasing.InOutQuad => Ease.InOutQuad,
        PennerEasing.InCubic => Ease.InCubic, PennerEasing.OutCubic => Ease.OutCubic, PennerEasing.InOutCubic => Ease.InOutCubic,
        PennerEasing.InQuart => Ease.InQuart, PennerEasing.OutQuart => Ease.OutQuart, PennerEasing.InOutQuart => Ease.InOutQuart,
        PennerEasing.InQuint => Ease.InQuint, PennerEasing.OutQuint => Ease.OutQuint, PennerEasing.InOutQuint => Ease.InOutQuint,
        PennerEasing.InSine => Ease.InSine, PennerEasing.OutSine => Ease.OutSine, PennerEasing.InOutSine => Ease.InOutSine,
        PennerEasing.InExpo => Ease.InExpo, PennerEasing.OutExpo => Ease.OutExpo, PennerEasing.InOutExpo => Ease.InOutExpo,
        PennerEasing.InCirc => Ease.InCirc, PennerEasing.OutCirc => Ease.OutCirc, PennerEasing.InOutCirc => Ease.InOutCirc,
        PennerEasing.InBounce => Ease.InBounce, PennerEasing.OutBounce => Ease.OutBounce, PennerEasing.InOutBounce => Ease.InOutBounce,
        PennerEasing.InBack => Ease.InBack, PennerEasing.OutBack => Ease.OutBack, PennerEasing.InOutBack => Ease.InOutBack,
        PennerEasing.InElastic => Ease.InElastic, PennerEasing.OutElastic => Ease.OutElastic, PennerEasing.InOutElastic => Ease.InOutElastic,
        _ => Ease.Linear,
    };
}
