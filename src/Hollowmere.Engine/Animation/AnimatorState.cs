namespace Hollowmere.Engine.Animation;

/// <summary>
/// A named state of a controller: a clip of a length that loops or holds its end, a playback
/// speed, the procedural pose it shows, clip events at points of the clip, and enter callbacks.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimationEvent> _events = new();
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(string name, float length, bool loop, BodyPose pose, int index)
    {
        Name = name;
        Length = MathF.Max(0.0001f, length);
        Loop = loop;
        Pose = pose;
        Index = index;
        Hash = Animator.StringToHash(name);
    }

    public string Name { get; }
    public int Hash { get; }
    public int Index { get; }

    /// <summary>Clip length in seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }
    public float Speed { get; set; } = 1f;
    public BodyPose Pose { get; set; }

    /// <summary>A float parameter whose value scales the pose's motion; none for a fixed pose.</summary>
    public string? PoseScaleParameter { get; set; }

    public IReadOnlyList<AnimationEvent> Events => _events;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Raised each time an animator enters this state.</summary>
    public event Action<Animator>? Entered;

    public AnimatorState AddEvent(float time, string functionName, object? argument = null)
    {
        _events.Add(new AnimationEvent(time, functionName, argument));
        _events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    internal void AddTransition(AnimatorTransition t) => _transitions.Add(t);

    internal void RaiseEntered(Animator animator) => Entered?.Invoke(animator);

    public override string ToString() => Name;
}
