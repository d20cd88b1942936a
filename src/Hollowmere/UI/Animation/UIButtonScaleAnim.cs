using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Tweens;
using Hollowmere.Engine.UI;

namespace Hollowmere.UI.Animation;

/// <summary>Press feedback: the button shrinks while held, springs back on release and follows the finger off and on.</summary>
public sealed class UIButtonScaleAnim : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public float scaleFrom = 1f;
    public float scaleTo = 0.9f;
    public float scaleTime = 0.15f;
    public Ease ease = Ease.InSine;
    public bool ignoreTimeScale = true;
    public Transform? target;
    public bool restartAnimation = true;
    public Tween? _activeTween;
    public bool _down;
    public UiButton? selectable;

    protected override void Awake()
    {
        target ??= Transform;
        selectable ??= GetComponent<UiButton>();
    }

    private bool Blocked => selectable != null && !selectable.IsInteractable();

    public void OnPointerDown(PointerEventData data)
    {
        if (Blocked) return;
        _activeTween?.Kill();
        ScaleTo(scaleTo, 0.75f * scaleTime);
        _down = true;
        if (restartAnimation) SetAnimator(false);
        The.Sounds?.clickDown?.Play();
    }

    public void OnPointerExit(PointerEventData data)
    {
        if (Blocked || !_down) return;
        ScaleTo(scaleFrom, scaleTime);
    }

    public void OnPointerEnter(PointerEventData data)
    {
        if (Blocked || !_down) return;
        ScaleTo(scaleTo, scaleTime);
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (Blocked) return;
        ScaleTo(scaleFrom, scaleTime);
        _down = false;
        if (restartAnimation) SetAnimator(true);
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (Blocked) return;
        The.Sounds?.click?.Play();
    }

    private void ScaleTo(float scale, float duration)
    {
        _activeTween?.Kill();
        _activeTween = target!.TweenScale(new Vector3(scale), duration).SetEase(ease).SetUpdate(ignoreTimeScale);
    }

    private void SetAnimator(bool on)
    {
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Enabled = on;
    }
}
