using Hollowmere.Engine.Core;
using Hollowmere.Engine.Tweens;

namespace Hollowmere.UI.Animation;

/// <summary>
/// Plays one configured tween of its element whenever the element is enabled (with
/// <see cref="autoplay"/>), and kills it on disable (with <see cref="killOnDisable"/>).
/// </summary>
public abstract class UIElement : Component
{
    public bool autokill = true;
    public bool autoplay = true;
    public bool timescaleIndependant = true;
    public bool killOnDisable = true;
    public float time = 0.25f;
    public float delay;
    public Ease easing = Ease.InOutSine;
    public Action? OnStart, OnComplete;
    public Tween? _tween;

    protected override void OnEnable()
    {
        if (!autoplay) return;
        Setup();
        Play(setup: false);
    }

    protected override void OnDisable()
    {
        if (!killOnDisable || _tween == null) return;
        _tween.Kill();
        _tween = null;
    }

    public void Play(bool setup)
    {
        if (setup) Setup();
        var tween = CreateAnimation();
        if (tween == null) return;
        SetEasing(tween);
        tween.SetUpdate(timescaleIndependant).SetDelay(delay + ExtraDelay).SetAutoKill(autokill);
        _tween = tween;
    }

    public virtual void Setup() { }

    /// <summary>A wait of the member's own before its tween, on top of <see cref="delay"/>.</summary>
    protected virtual float ExtraDelay => 0f;

    /// <summary>Makes the member's tween; members hook <see cref="AddCallbacks"/> unless they say otherwise.</summary>
    protected abstract Tween? CreateAnimation();

    public void SetEasing(Tween tween)
    {
        if (easing != Ease.Unset) tween.SetEase(easing);
    }

    protected T AddCallbacks<T>(T tween) where T : Tween
    {
        tween.SetTarget(this);
        if (OnStart != null) tween.OnStart(OnStart);
        if (OnComplete != null) tween.OnComplete(OnComplete);
        return tween;
    }
}
