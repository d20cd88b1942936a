using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Audio;

/// <summary>How a sound effect behaves in space when it is played at a position.</summary>
public sealed class SoundSettings3D
{
    public float dopplerLevel = 1f;
    public int spread;
    public bool useCustomVolumeCurves;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Custom;
    public float minDistance = 1f;
    public float maxDistance = 500f;

    /// <summary>Volume over distance / max distance.</summary>
    public AnimationCurve volumeCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
}
