using Hollowmere.Engine.Core;

namespace Hollowmere.Audio;

/// <summary>One sound effect that scene events play, flat or from this object.</summary>
public sealed class SoundForEvent : Component
{
    public SoundEffect? soundToPlay;

    public void Play() => soundToPlay?.Play(1f);

    public void Play3D() => soundToPlay?.Play3D(Transform.Position, 1f);
}
