using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Tweens;

namespace Hollowmere.Corruption;

/// <summary>
/// The light the player stands in: warm on the healthy island, cold and violet inside the
/// corruption. The zone relay on the corruption's object turns it as the player crosses the border.
/// </summary>
public sealed class CorruptionLight : Component
{
    public const float BLEND_SECONDS = 0.8f;

    public static readonly Color HealthySun = Color.Hex("#FFF1D6");
    public static readonly Color HealthyAmbient = Color.Hex("#9FC7E8");
    public static readonly Color CorruptedSun = Color.Hex("#E2CCFF");
    public static readonly Color CorruptedAmbient = Color.Hex("#8F7FC4");

    private float _blend;
    private Action<float>? _apply;

    /// <summary>0 on healthy ground, 1 inside the corruption, between while it blends.</summary>
    public float Blend => _blend;

    /// <summary>Binds the light to the relay's two reactions.</summary>
    public void Listen(OnPlayerSwitchedZone relay)
    {
        relay.onCorruptionEntered += () => BlendTo(1f);
        relay.onCorruptionLeft += () => BlendTo(0f);
    }

    private void BlendTo(float target)
    {
        _apply ??= Apply;
        World.Tweens.Kill(this);
        World.Tweens.Float(_blend, target, BLEND_SECONDS, _apply).SetEase(Ease.InOutSine).SetTarget(this);
    }

    private void Apply(float t)
    {
        _blend = t;
        RenderSettings.SunColor = Color.Lerp(HealthySun, CorruptedSun, t);
        RenderSettings.AmbientColor = Color.Lerp(HealthyAmbient, CorruptedAmbient, t);
    }

    protected override void OnDestroy()
    {
        // The next scene starts in the healthy light.
        RenderSettings.SunColor = HealthySun;
        RenderSettings.AmbientColor = HealthyAmbient;
    }
}
