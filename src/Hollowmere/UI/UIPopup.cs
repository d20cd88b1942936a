using Hollowmere.Engine.Core;
using Hollowmere.Engine.Tweens;
using Hollowmere.Engine.UI;
using Hollowmere.Util;

namespace Hollowmere.UI;

/// <summary>
/// Base of modal popups: a full-screen background whose alpha fades and a panel that pops in and
/// out. The popup's own object is active while it shows. The background's own colour sets how
/// dark it dims the game; the fade runs on a transparency group on it, so the two combine.
/// </summary>
public class UIPopup : Component
{
    public const float FADE_DURATION = 0.25f;
    public const float BACKGROUND_ALPHA = 0.99f;

    public UiImage? background;
    public GameObject? popup;

    private Tween? _animation;

    /// <summary>The running show or hide animation, if any.</summary>
    public Tween? Animation => _animation is { IsActive: true } ? _animation : null;

    public virtual void Show() => AnimateShow(true);

    public virtual void Hide() => AnimateHide(true);

    public virtual void AnimateShow(bool animate)
    {
        GameObject.SetActive(true);
        Transform.SetAsLastSibling(); // over the rest of the screen, pointers made after it included
        StopAnimation();
        if (background == null || popup == null) return;
        if (!animate)
        {
            // Shown at once after an animated hide: undo what that hide faded and shrank.
            BackgroundGroup(background).Alpha = BACKGROUND_ALPHA;
            popup.Transform.KillTweens();
            popup.Transform.LocalScale = System.Numerics.Vector3.One;
            popup.SetActive(true);
            return;
        }

        var bg = BackgroundGroup(background);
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
            .Append(Fade(tweens, BackgroundGroup(background), 0f))
            .Join(popup.ToggleWithScaleAnim(false, false, 1f))
            .SetUpdate(true)
            .OnComplete(() => { if (this) GameObject.SetActive(false); });
    }

    /// <summary>The background's fade, from 0 (hidden) to <see cref="BACKGROUND_ALPHA"/> (shown).</summary>
    public float BackgroundAlpha => background != null ? BackgroundGroup(background).Alpha : 0f;

    private static FadeGroup BackgroundGroup(UiImage image) =>
        image.GetComponent<FadeGroup>() ?? image.GameObject.AddComponent<FadeGroup>();

    private static Tween Fade(TweenManager tweens, FadeGroup bg, float alpha) =>
        tweens.To(() => bg.Alpha, a => bg.Alpha = a, alpha, FADE_DURATION).SetTarget(bg);

    private void StopAnimation()
    {
        _animation?.Kill();
        _animation = null;
    }
}
