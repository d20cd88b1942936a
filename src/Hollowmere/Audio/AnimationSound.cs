using Hollowmere.Engine.Core;

namespace Hollowmere.Audio;

/// <summary>Lets animation events play sound effects, flat or from this object.</summary>
public sealed class AnimationSound : Component
{
    public void Sfx(SoundEffect? effect) => effect?.Play(1f);

    public void Sfx3D(SoundEffect? effect) => effect?.Play3D(Transform.Position, 1f);
}
