namespace Hollowmere.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to another: taken when all its conditions hold and,
/// with an exit time, once the source state has played that fraction of its clip. Triggers it
/// tests are used up when it is taken. The body's pose blends over the duration.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorController controller, AnimatorState? from, AnimatorState to)
    {
        _controller = controller;
        From = from;
        To = to;
    }

    /// <summary>None for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Normalised time of the source state before which the transition waits; negative for none.</summary>
    public float ExitTime { get; private set; } = -1f;

    /// <summary>Seconds the pose takes to blend into the new state.</summary>
    public float Duration { get; set; } = 0.1f;

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        var p = _controller.GetParameter(parameter)
            ?? throw new ArgumentException($"Transition to '{To.Name}' tests parameter '{parameter}', which the controller does not have.", nameof(parameter));
        if (p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger && mode is not (ConditionMode.If or ConditionMode.IfNot))
            throw new ArgumentException($"Parameter '{parameter}' is a {p.Type}; test it with If or IfNot.", nameof(mode));
        _conditions.Add(new AnimatorCondition(p.Index, mode, threshold));
        return this;
    }

    /// <summary>Shorthand for a bool test, or a trigger when <paramref name="value"/> is true.</summary>
    public AnimatorTransition When(string parameter, bool value = true) => When(parameter, value ? ConditionMode.If : ConditionMode.IfNot);

    public AnimatorTransition AtExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        return this;
    }
}
