using System.Numerics;
using Hollowmere.Engine.Core;

namespace Hollowmere.Resources;

/// <summary>
/// While enabled it grows its object from a small scale back to its full size, over
/// <see cref="stepDuration"/> × <see cref="loops"/> seconds, so a regrowing node visibly springs
/// back; switched off, the node stands at exactly its full size again.
/// </summary>
public sealed class RegrowAnimation : Component
{
    public float stepDuration = 0.5f;
    public int loops = 1;
    public float fromScale = 0.2f;

    private float _time;

    public float GetTotalDuration() => stepDuration * loops;

    protected override void OnEnable()
    {
        _time = 0f;
        Transform.LocalScale = new Vector3(fromScale);
    }

    protected override void Update()
    {
        float total = GetTotalDuration();
        _time += World.Time.DeltaTime;
        float t = total <= 0f ? 1f : Math.Clamp(_time / total, 0f, 1f);
        // A small overshoot at the end reads as the node popping back to life.
        float eased = 1f + 2.70158f * MathF.Pow(t - 1f, 3f) + 1.70158f * MathF.Pow(t - 1f, 2f);
        Transform.LocalScale = new Vector3(fromScale + (1f - fromScale) * eased);
    }

    protected override void OnDisable() => Transform.LocalScale = Vector3.One;
}
