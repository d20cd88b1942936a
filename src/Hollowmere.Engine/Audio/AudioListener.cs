using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Audio;

/// <summary>The ears of the world: 3D sources are panned and attenuated from this object's placement.</summary>
public sealed class AudioListener : Component
{
    protected override void OnEnable() => World.Audio.Listener = this;

    protected override void OnDisable()
    {
        if (World.Audio.Listener == this) World.Audio.Listener = null;
    }
}
