using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Tweens;

namespace Hollowmere.Core;

/// <summary>Shakes the virtual camera it sits on: its noise gain follows a designer curve over the shake.</summary>
public sealed class VirtualCameraShake : Component
{
    public AnimationCurve shakeStrengthCurve = new(new Keyframe(0f, 0f, 0f, 6f), new Keyframe(0.15f, 1f), new Keyframe(1f, 0f));
    public float shakeDuration = 3f;

    private CameraNoise? _noise;

    protected override void Awake() => _noise = GetComponent<VirtualCamera>()?.Noise;

    public void Shake()
    {
        if (_noise == null) return;
        var noise = _noise;
        World.Tweens.Float(0f, 1f, shakeDuration, v => noise.AmplitudeGain = shakeStrengthCurve.Evaluate(v))
            .SetEase(Ease.Linear)
            .SetTarget(this);
    }
}
