/*
 * Loops a scale tween on the transform, with _initialScale as the resting size that OnEnable
 * records and Stop restores; playing keeps a second loop from starting.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Tweens;

namespace Hollowmere.UI.Animation;

/// <summary>Feedback a button can play.</summary>
public abstract class UIButtonAnimation : Component
{
    public abstract void Play();
}

/// <summary>A button's breathing pulse: its scale swells to <see cref="amount"/> and back, for ever.</summary>
public sealed class YoYoUIButton : UIButtonAnimation
{
    public float amount = 1.05f;
    public float time = 0.4f;
    public bool relative;
    public bool playOnEnable = true;
    public bool playing;
    public float delay;
    public Ease ease = Ease.InOutSine;
    public bool timeIndependant = true;
    public Vector3 _initialScale = Vector3.One;

    protected override void Awake()
    {
        if (ease == Ease.Unset) ease = World.Tweens.DefaultEase;
        _initialScale = Transform.LocalScale;
    }

    protected override void OnEnable()
    {
        _initialScale = Transform.LocalScale;
        if (playOnEnable) Play();
    }

    protected override void OnDisable() => Stop();

    public override void Play()
    {
        if (playing || !GameObject.ActiveInHierarchy) return;
        Stop();
        playing = true;
        // With a resting scale of 2 and amount 1.05, relative swells to 2.1; otherwise the target
        // is 1.05 whatever the resting scale.
        var target = relative ? _initialScale * amount : new Vector3(amount);
        Transform.TweenScale(target, time).SetLoops(-1, LoopType.Yoyo).SetDelay(delay).SetEase(ease).SetUpdate(timeIndependant);
    }

    public void Stop()
    {
        playing = false;
        Transform.KillTweens(complete: true);
        // Restored after the kill, since completing a tween may leave the scale at its end value.
        Transform.LocalScale = _initialScale;
    }

    public void SetInitialScaleAndPlay(Vector3 scale)
    {
        _initialScale = scale;
        Transform.LocalScale = scale;
        // Play returns at once while playing is true, which is why UIScaleVectorAnim calls Stop
        // beforehand.
        Play();
    }
}
