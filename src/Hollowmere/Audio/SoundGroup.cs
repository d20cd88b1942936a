using System.Numerics;
using Hollowmere.Engine.Core;

namespace Hollowmere.Audio;

/// <summary>Several sound effects played together as one, e.g. a thud with a sparkle on top.</summary>
public sealed class SoundGroup : Component
{
    public List<SoundEffect> soundEffects = new();
    public float volume = 1f;

    public void Play()
    {
        for (int i = 0; i < soundEffects.Count; i++) soundEffects[i]?.Play(volume);
    }

    public void Play3D(Vector3 position)
    {
        for (int i = 0; i < soundEffects.Count; i++) soundEffects[i]?.Play3D(position, volume);
    }
}
