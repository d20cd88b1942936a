using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Core;
using Hollowmere.Util;

namespace Hollowmere.UI.Animation;

/// <summary>
/// Hands its clips to the clip player on its object (adding one if there is none; nothing plays
/// by itself) and, each time it is enabled, plays one of them picked at random.
/// </summary>
public sealed class PlayRandomAnimFromList : Component
{
    public List<ProceduralClip> animations = new();
    public bool playOnEnable = true;

    private ClipPlayer? _player;

    /// <summary>The clip player the clips were handed to.</summary>
    public ClipPlayer? Player => _player;

    protected override void Awake()
    {
        _player = GetComponent<ClipPlayer>() ?? GameObject.AddComponent<ClipPlayer>();
        for (int i = 0; i < animations.Count; i++) _player.AddClip(animations[i]);
    }

    protected override void OnEnable()
    {
        if (playOnEnable) PlayRandom();
    }

    /// <summary>Plays one clip chosen uniformly; false when there are none.</summary>
    public bool PlayRandom()
    {
        if (_player == null || animations.Count == 0) return false;
        return _player.Play(animations[GameRandom.RangeInclusive(0, animations.Count - 1)].Name);
    }
}
