using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Tweens;
using Hollowmere.Engine.UI;

namespace Hollowmere.UI.Animation;

/// <summary>Fades the element's fade group from a starting alpha to a final one.</summary>
public sealed class UIFadeAnim : UIElement
{
    public float startingAlpha;
    public float finalAlpha = 1f;
    public bool useCurrentlySetAsFinal;
    public bool instantSet = true;

    protected override Tween? CreateAnimation()
    {
        var group = GetComponent<FadeGroup>();
        if (group == null) return null;
        if (useCurrentlySetAsFinal) finalAlpha = group.Alpha;
        if (instantSet) group.Alpha = startingAlpha;
        return AddCallbacks(World.Tweens.To(() => group.Alpha, a => group.Alpha = a, finalAlpha, time).From(startingAlpha));
    }
}

/// <summary>Moves the element's anchored position from one point to another, looping as set.</summary>
public sealed class UIMoveAnim : UIElement
{
    public Vector2 moveTo, moveFrom;
    public bool moveToInitial;
    public LoopType loopType = LoopType.Yoyo;
    public int loopCount = 1;
    public float initialDelay;

    protected override Tween? CreateAnimation()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return null;
        if (moveToInitial) moveTo = rect.AnchoredPosition;
        rect.AnchoredPosition = moveFrom;
        return AddCallbacks(World.Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, moveTo, time).SetLoops(loopCount, loopType));
    }

    protected override float ExtraDelay => initialDelay;
}

/// <summary>A "no thanks" button that fades in and only becomes pressable a moment after it appears.</summary>
public sealed class UINoThanksFade : UIElement
{
    public float startingAlpha;
    public float finalAlpha = 1f;
    public bool useCurrentlySetAsFinal;
    public float activateRaycastTime = 1f;

    protected override Tween? CreateAnimation()
    {
        var group = GetComponent<FadeGroup>();
        if (group == null) return null;
        if (useCurrentlySetAsFinal) finalAlpha = group.Alpha;
        group.Interactable = false;
        group.Alpha = startingAlpha;
        World.Tweens.DelayedCall(activateRaycastTime, () => { if (group) group.Interactable = true; }, timescaleIndependant).SetTarget(this);
        return AddCallbacks(World.Tweens.To(() => group.Alpha, a => group.Alpha = a, finalAlpha, time));
    }
}

/// <summary>Scales the element uniformly from one size to another.</summary>
public sealed class UIScaleAnim : UIElement
{
    public float start;
    public float end = 1f;
    public bool instantSet = true;

    protected override Tween? CreateAnimation()
    {
        if (instantSet) Transform.LocalScale = new Vector3(start);
        return AddCallbacks(Transform.TweenScale(end, time));
    }
}

/// <summary>Scales the element per axis; with <see cref="checkYoyo"/> it pauses the element's breathing pulse meanwhile.</summary>
public sealed class UIScaleVectorAnim : UIElement
{
    public Vector3 startScale = Vector3.Zero;
    public Vector3 endScale = Vector3.One;
    public bool checkYoyo;

    public override void Setup() => Transform.LocalScale = startScale;

    protected override Tween? CreateAnimation()
    {
        var yoyo = checkYoyo ? GetComponent<YoYoUIButton>() : null;
        yoyo?.Stop();
        var tween = AddCallbacks(Transform.TweenScale(endScale, time));
        if (yoyo != null) tween.OnComplete(() => yoyo.SetInitialScaleAndPlay(endScale));
        return tween;
    }
}

/// <summary>Bobs the element up and down for ever; re-enabling keeps a running bob instead of restarting it.</summary>
public sealed class UIUpDownAnim : UIElement
{
    public bool relative = true;
    public bool loop = true;
    public bool continous = true;
    public Vector2 moveTo, moveFrom;

    public UIUpDownAnim() => killOnDisable = false;

    protected override Tween? CreateAnimation()
    {
        if (_tween != null && _tween.IsActive && continous) return null;
        var rect = GetComponent<RectTransform>();
        if (rect == null) return null;
        var startAt = relative ? rect.AnchoredPosition + moveFrom : moveFrom;
        rect.AnchoredPosition = startAt;
        var end = relative ? startAt + moveTo : moveTo;
        var tween = World.Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, end, time).SetTarget(this);
        if (loop) tween.SetLoops(-1, LoopType.Yoyo);
        return tween;
    }
}
