using Hollowmere.Engine.Tweens;

namespace Hollowmere.Engine.Cameras;

/// <summary>How the brain moves from one live camera to the next: an ease over a duration (0 cuts).</summary>
public readonly record struct CameraBlend(Ease Ease, float Duration)
{
    public static readonly CameraBlend Cut = new(Ease.Linear, 0f);

    /// <summary>A smooth two-second blend, the usual default.</summary>
    public static readonly CameraBlend Default = new(Ease.InOutSine, 2f);
}
