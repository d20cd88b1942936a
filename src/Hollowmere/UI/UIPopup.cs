using Hollowmere.Engine.Core;
using Hollowmere.Engine.Tweens;
using Hollowmere.Util;

namespace Hollowmere.UI;

/// <summary>
/// Base of modal popups: a full-screen background whose alpha fades and a panel that pops in and
/// out. The popup's own object is active while it shows.
/// </summary>
public class UIPopup : Component
{
    public const float FADE_DURATION = 0.25f;
    public const float BACKGROUND_ALPHA = 0.99f;

    public UIPopupBackground? background;
    public GameObject? popup;

    private Tween? _animation;

    /// <summary>The running show or hide animation, if any.</summary>
    public Tween? Animation => _animation is { IsActive: true } ? _animation : null;

    public virtual void Show() => AnimateShow(true);

    public virtual void Hide() => AnimateHide(true);

    public virtual void AnimateShow(bool animate)
    {
        GameObject.SetActive(true);
        StopAnimation();
        if (!animate || background == null || popup == null) return;

        var bg = background;
        bg.Alpha = 0f;
        var tweens = World.Tweens;
        _animation = tweens.Sequence()
            .Append(Fade(tweens, bg, BACKGROUND_ALPHA))
            .Join(popup.ToggleWithScaleAnim(true, true, 1f))
            .SetUpdate(true);
    }

    public virtual void AnimateHide(bool animate)
    {
        StopAnimation();
        if (!animate || background == null || popup == null)
        {
            GameObject.SetActive(false);
            return;
        }

        var tweens = World.Tweens;
        _animation = tweens.Sequence()
            .Append(Fade(tweens, background, 0f))
            .Join(popup.ToggleWithScaleAnim(false, false, 1f))
            .SetUpdate(true)
            .OnComplete(() => { if (this) GameObject.SetActive(false); });
    }

    private static Tween Fade(TweenManager tweens, UIPopupBackground bg, float alpha) =>
        tweens.To(() => bg.Alpha, a => bg.Alpha = a, alpha, FADE_DURATION).SetTarget(bg);

    private void StopAnimation()
    {
        _animation?.Kill();
        _animation = null;
    }
}
