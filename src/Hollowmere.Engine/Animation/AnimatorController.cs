/*
 * Builds the tables of a state machine, numbering each parameter and state by its place in its
 * list. Conditions keep a parameter's number, not its name, so the lists only grow and are not
 * reordered. The typed parameter methods all go through AddParameter, which also fills the hash
 * lookup that GetParameter reads. Transitions hold this controller to resolve names, so a
 * parameter must be added before a condition tests it.
 */
namespace Hollowmere.Engine.Animation;

/// <summary>
/// The shared definition of a state machine: parameters, states and transitions. Built in code by
/// the content builders and used by any number of animators; the first state added is the default.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<int, int> _parameterByHash = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;
    public AnimatorState? DefaultState { get; set; }

    public AnimatorParameter AddFloat(string name, float value = 0f) => AddParameter(name, AnimatorParameterType.Float, value);
    public AnimatorParameter AddInt(string name, int value = 0) => AddParameter(name, AnimatorParameterType.Int, value);
    /// <summary>
    /// Defaults are held as floats whatever the type, so true becomes 1 and false 0.
    /// </summary>
    public AnimatorParameter AddBool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public AnimatorParameter AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    public AnimatorState AddState(string name, float length = 1f, bool loop = true, BodyPose pose = default)
    {
        if (FindState(name) != null) throw new ArgumentException($"Controller '{Name}' already has a state named '{name}'.", nameof(name));
        var s = new AnimatorState(name, length, loop, pose, _states.Count);
        _states.Add(s);
        // Fills the default only while it is null, so one assigned earlier is kept.
        DefaultState ??= s;
        return s;
    }

    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to)
    {
        var t = new AnimatorTransition(this, from, to);
        from.AddTransition(t);
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        // With no source state to hold it, the transition is kept in the controller's own list.
        var t = new AnimatorTransition(this, null, to);
        _anyState.Add(t);
        return t;
    }

    public AnimatorParameter? GetParameter(string name) => GetParameter(Animator.StringToHash(name));

    public AnimatorParameter? GetParameter(int hash) => _parameterByHash.TryGetValue(hash, out int i) ? _parameters[i] : null;

    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].Name == name) return _states[i];
        return null;
    }

    public AnimatorState? FindState(int hash)
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].Hash == hash) return _states[i];
        return null;
    }

    private AnimatorParameter AddParameter(string name, AnimatorParameterType type, float value)
    {
        int hash = Animator.StringToHash(name);
        // Tests the hash, not the name, so a different name with an equal hash is refused too; its
        // entry would otherwise replace the earlier one.
        if (_parameterByHash.ContainsKey(hash)) throw new ArgumentException($"Controller '{Name}' already has a parameter named '{name}'.", nameof(name));
        // The count before the add is the new index: after two parameters, the third gets 2.
        var p = new AnimatorParameter(name, type, value, _parameters.Count);
        _parameters.Add(p);
        _parameterByHash[hash] = p.Index;
        return p;
    }
}
