/*
 * Tweens the target's scale between scaleTo and scaleFrom as a pointer presses, leaves, re-enters
 * and releases. Awake subscribes to a UiButton's events when there is one, and the pointer
 * interface methods lead to the same private handlers. Those handlers share _down, which tells a
 * held press from mere hovering, and ScaleTo, which keeps the running tween in _activeTween.
 * OnDestroy undoes the subscriptions.
 */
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

    private readonly Action _press, _release, _enter, _exit, _click;

    public UIButtonScaleAnim()
    {
        _press = Press;
        _release = Release;
        _enter = Enter;
        _exit = Exit;
        _click = Click;
    }

    protected override void Awake()
    {
        // ScaleTo relies on target being set, so Awake has to run before any handler does.
        target ??= Transform;
        selectable ??= GetComponent<UiButton>();
        // Pointer events reach only the first handler on an object, and on a button that is the
        // button: follow its own events instead, so both the press and the feedback happen.
        if (selectable == null) return;
        selectable.Down += _press;
        selectable.Up += _release;
        selectable.Entered += _enter;
        selectable.Exited += _exit;
        selectable.Clicked += _click;
    }

    protected override void OnDestroy()
    {
        if (selectable == null) return;
        selectable.Down -= _press;
        selectable.Up -= _release;
        selectable.Entered -= _enter;
        selectable.Exited -= _exit;
        selectable.Clicked -= _click;
    }

    /// <summary>
    /// Without a button nothing is blocked; with one, each handler does nothing while it is not
    /// interactable.
    /// </summary>
    private bool Blocked => selectable != null && !selectable.IsInteractable();

    public void OnPointerDown(PointerEventData data) => Press();

    private void Press()
    {
        if (Blocked) return;
        _activeTween?.Kill();
        // Pressing takes three quarters of scaleTime: 0.75 * 0.15 = 0.1125 seconds by default.
        ScaleTo(scaleTo, 0.75f * scaleTime);
        _down = true;
        if (restartAnimation) SetAnimator(false);
        The.Sounds?.clickDown?.Play();
    }

    public void OnPointerExit(PointerEventData data) => Exit();

    private void Exit()
    {
        // _down stays true here, so coming back while still held shrinks the target again through
        // Enter.
        if (Blocked || !_down) return;
        ScaleTo(scaleFrom, scaleTime);
    }

    public void OnPointerEnter(PointerEventData data) => Enter();

    private void Enter()
    {
        if (Blocked || !_down) return;
        ScaleTo(scaleTo, scaleTime);
    }

    public void OnPointerUp(PointerEventData data) => Release();

    private void Release()
    {
        if (Blocked) return;
        ScaleTo(scaleFrom, scaleTime);
        // Clearing _down makes a later hover in or out leave the scale alone.
        _down = false;
        if (restartAnimation) SetAnimator(true);
    }

    public void OnPointerClick(PointerEventData data) => Click();

    private void Click()
    {
        if (Blocked) return;
        The.Sounds?.click?.Play();
    }

    private void ScaleTo(float scale, float duration)
    {
        // An unfinished tween is killed first, or two would write the same scale; the new one
        // starts from wherever the scale stands.
        _activeTween?.Kill();
        _activeTween = target!.TweenScale(new Vector3(scale), duration).SetEase(ease).SetUpdate(ignoreTimeScale);
    }

    private void SetAnimator(bool on)
    {
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Enabled = on;
    }
}
