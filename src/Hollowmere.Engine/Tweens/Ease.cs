/*
 * Turns linear progress into eased progress for tweens. Unless a custom curve is set,
 * Tween.EaseValue swaps Unset for the manager's default (or OutQuad) and calls Evaluate, which
 * works out the simple curves in place and hands bounce and elastic ones to private helpers.
 * Nothing is stored between calls, so a result depends on the arguments alone. Curves run from 0
 * to 1, give or take rounding, but back and elastic ones can leave that range on the way, so users
 * of the result must accept values outside it.
 */
namespace Hollowmere.Engine.Tweens;

/// <summary>Penner's easing equations under their usual names; <see cref="Unset"/> takes the manager's default.</summary>
public enum Ease
{
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>
/// Progress is not clamped for every curve: Linear at 1.2 returns 1.2, while the elastic curves
/// hold at 0 and 1 outside the range.
/// </summary>
public static class Easing
{
    /// <summary>Penner's default overshoot for the back easings.</summary>
    public const float DEFAULT_OVERSHOOT = 1.70158f;

    /// <summary>Penner's default period for the elastic easings (one and a half times this for in-out).</summary>
    public const float DEFAULT_PERIOD = 0.3f;

    /// <summary>
    /// Eases <paramref name="t"/> (0..1). <paramref name="overshootOrAmplitude"/> is the back
    /// easings' overshoot (default 1.70158) and the elastic easings' amplitude (default 1);
    /// <paramref name="period"/> is the elastic period, 0 for Penner's default.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = float.NaN, float period = 0f)
    {
        const float HALF_PI = MathF.PI / 2f;
        // NaN means "not given", because 0 is a usable overshoot: it turns InBack into plain t * t
        // * t. One argument serves two families, so each gets its own default below.
        bool isDefault = float.IsNaN(overshootOrAmplitude);
        float overshoot = isDefault ? DEFAULT_OVERSHOOT : overshootOrAmplitude;
        float amplitude = isDefault ? 1f : overshootOrAmplitude;
        switch (ease)
        {
            // An Unset that gets this far is linear; the manager's default is put in by the
            // caller.
            case Ease.Unset:
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HALF_PI);
            case Ease.OutSine: return MathF.Sin(t * HALF_PI);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f + 4f * (t - 1f) * (t - 1f) * (t - 1f);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = t - 1f; return 1f - u * u * u * u; }
            // The factor 8 makes the halves meet: 8 * 0.5^4 = 0.5 from the left and 1 - 0.5 from
            // the right. The other powers use 2, 4 and 16 likewise.
            case Ease.InOutQuart: { if (t < 0.5f) return 8f * t * t * t * t; float u = t - 1f; return 1f - 8f * u * u * u * u; }
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = t - 1f; return u * u * u * u * u + 1f; }
            case Ease.InOutQuint: { if (t < 0.5f) return 16f * t * t * t * t * t; float u = t - 1f; return 1f + 16f * u * u * u * u * u; }
            // At 0 the power alone would give 2^-10, about 0.001, so the guard is what makes the
            // start exact. OutExpo has the same gap at 1.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            // Max keeps a t slightly past 1 from giving the square root a negative number, which
            // would return NaN.
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(MathF.Max(0f, 1f - u * u)); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t)))
                    : 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - (2f * t - 2f) * (2f * t - 2f))) + 1f);
            // A period of 0 or less falls back to the default, which also keeps the helpers from
            // dividing by zero.
            case Ease.InElastic: return InElastic(t, amplitude, period > 0f ? period : DEFAULT_PERIOD);
            case Ease.OutElastic: return OutElastic(t, amplitude, period > 0f ? period : DEFAULT_PERIOD);
            case Ease.InOutElastic: return InOutElastic(t, amplitude, period > 0f ? period : DEFAULT_PERIOD * 1.5f);
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((overshoot + 1f) * u + overshoot) + 1f; }
            case Ease.InOutBack:
            {
                // The overshoot is enlarged because each half is drawn at half height, which would
                // otherwise shrink the dip.
                float s = overshoot * 1.525f;
                float u = t * 2f;
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                // Moves u from 1..2 to -1..0 for the mirrored half. At t = 0.5 u becomes -1 and
                // the result is 0.5 * (-1 + 2) = 0.5, where the first half ends.
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            // Each half runs a full bounce at double speed. At t = 0.25, OutBounce(0.5) is
            // 0.765625, so the result is 0.5 * 0.234375, about 0.117.
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        }
    }

    /// <summary>
    /// Four parabolas of the same steepness, each reaching 1 where the next begins. Each branch
    /// moves t so that 0 is the low point of its arc, then adds that point's height.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float N = 7.5625f, D = 2.75f;
        if (t < 1f / D) return N * t * t;
        if (t < 2f / D) { t -= 1.5f / D; return N * t * t + 0.75f; }
        if (t < 2.5f / D) { t -= 2.25f / D; return N * t * t + 0.9375f; }
        t -= 2.625f / D;
        return N * t * t + 0.984375f;
    }

    // Penner's elastic: an amplitude below 1 is raised to 1 with the phase a quarter period.
    private static float ElasticPhase(float amplitude, float period, out float a)
    {
        // Below 1 the arcsine underneath would get an argument above 1 and return NaN. An
        // amplitude of exactly 1 gives the same quarter period by either route.
        if (amplitude < 1f)
        {
            a = 1f;
            return period / 4f;
        }
        a = amplitude;
        // Picks the shift at which a * sin(2π * s / period) is 1, so the wave meets the end value
        // whatever the amplitude.
        return period / (2f * MathF.PI) * MathF.Asin(1f / a);
    }

    private static float InElastic(float t, float amplitude, float period)
    {
        // The decaying power never reaches zero, so the ends are returned outright.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float s = ElasticPhase(amplitude, period, out float a);
        float u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / period));
    }

    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float s = ElasticPhase(amplitude, period, out float a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period) + 1f;
    }

    private static float InOutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float s = ElasticPhase(amplitude, period, out float a);
        // Runs u from -1 to 1, growing swings before 0 and dying ones after; both formulas give
        // 0.5 at u = 0.
        float u = t * 2f - 1f;
        if (u < 0f) return -0.5f * (a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / period));
        return a * MathF.Pow(2f, -10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / period) * 0.5f + 1f;
    }
}
