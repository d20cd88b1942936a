using System.Numerics;

namespace Hollowmere.Engine.Cameras;

/// <summary>
/// Handheld-style shake of a virtual camera: smooth pseudo-random wobble of position (units) and
/// rotation (degrees), scaled by <see cref="AmplitudeGain"/> and sped up by <see cref="FrequencyGain"/>.
/// A gain of 0 switches it off.
/// </summary>
public sealed class CameraNoise
{
    public Vector3 PositionAmplitude = new(0.15f, 0.15f, 0.05f);
    public Vector3 RotationAmplitude = new(0.8f, 0.8f, 0.4f);
    public float Frequency = 1.5f;
    public float AmplitudeGain;
    public float FrequencyGain = 1f;

    private float _phase;

    public bool IsActive => AmplitudeGain > 0f;

    internal void Advance(float deltaTime) => _phase += deltaTime * Frequency * FrequencyGain;

    internal Vector3 PositionOffset() => Wobble(PositionAmplitude, 0f) * AmplitudeGain;

    internal Vector3 RotationOffset() => Wobble(RotationAmplitude, 17.3f) * AmplitudeGain;

    // Sums of sines at frequencies with no common period read as noise but stay smooth and cheap.
    private Vector3 Wobble(Vector3 amplitude, float seed)
    {
        float p = _phase + seed;
        return new Vector3(
            amplitude.X * Smooth(p, 1.00f, 2.13f),
            amplitude.Y * Smooth(p + 3.7f, 0.87f, 1.91f),
            amplitude.Z * Smooth(p + 7.1f, 1.13f, 2.37f));
    }

    private static float Smooth(float p, float f1, float f2) =>
        0.6f * MathF.Sin(p * f1 * MathF.Tau) + 0.4f * MathF.Sin(p * f2 * MathF.Tau + 1.3f);
}
