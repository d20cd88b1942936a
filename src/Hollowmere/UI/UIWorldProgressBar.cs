using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Tweens;
using Hollowmere.Engine.UI;
using Hollowmere.Util;

namespace Hollowmere.UI;

/// <summary>
/// A bar floating over what the player is picking up or taking. Callers update it every tick the
/// progress grows and hide it when the action ends; its first showing pops in.
/// </summary>
public class UIWorldProgressBar : Component
{
    public UiImage? imageFill;
    public GameObject? bar;
    public float keepVisibleFor = 2f;
    public float alphaSpeed = 1f;

    private float _keepProgress;
    private float _alphaProgress;
    private bool _refresh;

    public bool Shown => IsActive();
    public Vector3 Position => Transform.Position;
    public float Progress => imageFill != null ? imageFill.FillAmount : 0f;
    public Color FillColor { get; private set; }

    public void SetProgress(Vector3 position, float progress, Color color)
    {
        Transform.Position = position;
        _refresh = true;
        FillColor = color;
        if (imageFill != null)
        {
            imageFill.FillAmount = progress;
            imageFill.Color = color;
        }
        // The bar is shown from here rather than next frame, so that asking right away sees it.
        if (bar != null && !bar.ActiveSelf) bar.SetActive(true);
        PlayFillSFX(progress);
    }

    public virtual void PlayFillSFX(float progress)
    {
        if (progress.Approx(0f)) return;
        var source = The.Sounds?.progressBar?.Play(1f);
        if (source != null) source.Pitch = progress * 1.5f + 0.5f;
    }

    public void HideProgress()
    {
        if (bar == null || !bar.ActiveSelf) return;
        _refresh = false;
        bar.SetActive(false);
    }

    public bool IsActive() => bar != null && bar.ActiveSelf;

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (_refresh)
        {
            if (bar != null && !bar.ActiveSelf) bar.SetActive(true);
            _keepProgress = 0f;
            if (_alphaProgress < 1f) _alphaProgress += dt * alphaSpeed;
            ApplyLook();
        }
        _keepProgress += dt;
        // A bar left without updates keeps its look; only its callers hide it.
        if (IsActive() && _keepProgress >= keepVisibleFor && _alphaProgress > 0f) ApplyLook();
        _refresh = false;
    }

    private void ApplyLook()
    {
        float t = Math.Clamp(_alphaProgress, 0f, 1f);
        if (bar != null) bar.Transform.LocalScale = new Vector3(Easing.Evaluate(Ease.InOutCirc, t));
        if (imageFill != null)
        {
            var c = FillColor;
            imageFill.Color = new Color(c.R, c.G, c.B, c.A * Easing.Evaluate(Ease.InOutSine, t));
        }
    }
}
