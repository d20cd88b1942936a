using Hollowmere.Engine.Core;

namespace Hollowmere.Audio;

/// <summary>Plays a sound when its object appears and another when it goes away.</summary>
public sealed class SoundOnEnableDisable : Component
{
    public SoundEffect? onEnable;
    public SoundEffect? onDisable;
    public bool is3D = true;

    protected override void OnEnable() => PlayOne(onEnable);

    protected override void OnDisable() => PlayOne(onDisable);

    private void PlayOne(SoundEffect? effect)
    {
        if (effect == null) return;
        if (is3D) effect.Play3D(Transform.Position, 1f);
        else effect.Play(1f);
    }
}
