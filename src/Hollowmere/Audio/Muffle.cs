using Hollowmere.Engine.Core;

namespace Hollowmere.Audio;

/// <summary>A low-pass cut-off in hertz that animations drive.</summary>
public sealed class Muffle : Component
{
    public float freq = 1500f;
}
