using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Tweens;

/// <summary>Fluent settings of a tween; each returns the tween itself, with its own type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude = float.NaN, float period = 0f) where T : Tween
    {
        tween.SetEaseCore(ease, overshootOrAmplitude, period);
        return tween;
    }

    /// <summary>Eases with a designer curve evaluated at the normalised time.</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : Tween
    {
        tween.SetCurveCore(curve);
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times; -1 loops for ever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsCore(loops, type);
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.SetIdCore(id);
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }

    /// <summary>Runs on unscaled time (true) or scaled time (false, the default).</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.SetUpdateCore(unscaled);
        return tween;
    }

    /// <summary>With false, the tween is kept when it completes (callbacks included) until killed, so it can be restarted.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.SetAutoKillCore(autoKill);
        return tween;
    }

    public static T OnStart<T>(this T tween, Action callback) where T : Tween { tween.AddOnStart(callback); return tween; }
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween { tween.AddOnUpdate(callback); return tween; }
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween { tween.AddOnComplete(callback); return tween; }
    public static T OnKill<T>(this T tween, Action callback) where T : Tween { tween.AddOnKill(callback); return tween; }
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween { tween.AddOnStepComplete(callback); return tween; }

    public static T Pause<T>(this T tween) where T : Tween { tween.SetPausedCore(true); return tween; }
    public static T Play<T>(this T tween) where T : Tween { tween.SetPausedCore(false); return tween; }
}
