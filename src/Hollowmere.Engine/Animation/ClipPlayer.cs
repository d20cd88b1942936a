using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Animation;

/// <summary>
/// Plays one of its registered clips on its object at a time, without a state machine, for props
/// that just loop or play a one-shot motion.
/// </summary>
public sealed class ClipPlayer : Component
{
    private readonly List<ProceduralClip> _clips = new();
    private ProceduralClip? _playing;
    private float _time;

    public IReadOnlyList<ProceduralClip> Clips => _clips;
    public ProceduralClip? Current => _playing;
    public bool IsPlaying => _playing != null;

    /// <summary>Registers a clip; one with the same name is replaced.</summary>
    public void AddClip(ProceduralClip clip)
    {
        for (int i = 0; i < _clips.Count; i++)
            if (_clips[i].Name == clip.Name) { _clips[i] = clip; return; }
        _clips.Add(clip);
    }

    public bool Play(string name)
    {
        for (int i = 0; i < _clips.Count; i++)
        {
            if (_clips[i].Name != name) continue;
            _playing = _clips[i];
            _time = 0f;
            _playing.Sample(Transform, 0f);
            return true;
        }
        return false;
    }

    public void Stop() => _playing = null;

    protected override void Update()
    {
        var clip = _playing;
        if (clip == null) return;
        _time += World.Time.DeltaTime;
        float length = MathF.Max(0.0001f, clip.Length);
        if (!clip.Loop && _time >= length)
        {
            clip.Sample(Transform, 1f);
            _playing = null;
            return;
        }
        clip.Sample(Transform, _time % length / length);
    }
}
