using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Engine.Animation;

/// <summary>
/// Runs a controller's state machine for one object. Game code sets parameters by name or by
/// hash; after the frame's updates the animator advances its state's clip, raises the clip events
/// the playhead passed, takes the first transition whose conditions hold (transitions from any
/// state first), and hands the state's pose to the procedural body at or below its object.
/// Triggers stay set until a transition uses them or they are reset.
/// </summary>
public sealed class Animator : Component
{
    private const int MAX_CYCLES_PER_FRAME = 64;

    private readonly List<IAnimationEventReceiver> _receivers = new(4);
    private AnimatorController? _controller;
    private float[] _values = [];
    private AnimatorState? _state;
    private float _time;
    private BodyPose _fromPose, _pose;
    private float _blend, _blendDuration;
    private HashSet<int>? _warned;
    private ProceduralBody? _body;
    // Figures without a procedural body are looked through again only after the hierarchy changed.
    private int _bodySoughtAt = -1;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _values = new float[value?.Parameters.Count ?? 0];
            if (value != null)
                for (int i = 0; i < _values.Length; i++) _values[i] = value.Parameters[i].DefaultValue;
            _state = null;
            if (value?.DefaultState != null) Enter(value.DefaultState, 0f);
        }
    }

    /// <summary>Playback speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorState? CurrentState => _state;

    /// <summary>Seconds since the current state was entered, times the speeds.</summary>
    public float StateTime => _time;

    /// <summary>Clip lengths played in the current state; past 1 a looping clip has wrapped.</summary>
    public float NormalizedTime => _state == null ? 0f : _time / _state.Length;

    public bool IsInTransition => _blend < _blendDuration;

    /// <summary>The pose shown this frame, blended while in a transition.</summary>
    public BodyPose CurrentPose => _pose;

    public event Action<Animator, AnimatorState>? StateEntered;
    public event Action<Animator, AnimationEvent>? EventRaised;

    /// <summary>A stable 32-bit hash of a name (FNV-1a), the same in every run.</summary>
    public static int StringToHash(string name)
    {
        uint h = 2166136261;
        for (int i = 0; i < name.Length; i++)
        {
            h ^= name[i];
            h *= 16777619;
        }
        return (int)h;
    }

    // ---- parameters -------------------------------------------------------------------------

    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);
    public void SetTrigger(int hash) => SetTrigger(hash, null);
    public void ResetTrigger(string name) => Set(StringToHash(name), 0f, name);
    public void ResetTrigger(int hash) => Set(hash, 0f, null);
    public void SetBool(string name, bool value) => Set(StringToHash(name), value ? 1f : 0f, name);
    public void SetBool(int hash, bool value) => Set(hash, value ? 1f : 0f, null);
    public void SetInteger(string name, int value) => Set(StringToHash(name), value, name);
    public void SetInteger(int hash, int value) => Set(hash, value, null);
    public void SetFloat(string name, float value) => Set(StringToHash(name), value, name);
    public void SetFloat(int hash, float value) => Set(hash, value, null);

    public bool GetBool(string name) => Get(StringToHash(name), name) != 0f;
    public bool GetBool(int hash) => Get(hash, null) != 0f;
    public int GetInteger(string name) => (int)Get(StringToHash(name), name);
    public int GetInteger(int hash) => (int)Get(hash, null);
    public float GetFloat(string name) => Get(StringToHash(name), name);
    public float GetFloat(int hash) => Get(hash, null);

    /// <summary>Whether a trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name) => Get(StringToHash(name), name) != 0f;

    public bool HasParameter(string name) => _controller?.GetParameter(name) != null;

    private void SetTrigger(int hash, string? name) => Set(hash, 1f, name);

    private void Set(int hash, float value, string? name)
    {
        int i = IndexOf(hash, name);
        if (i >= 0) _values[i] = value;
    }

    private float Get(int hash, string? name)
    {
        int i = IndexOf(hash, name);
        return i >= 0 ? _values[i] : 0f;
    }

    private int IndexOf(int hash, string? name)
    {
        var p = _controller?.GetParameter(hash);
        if (p != null) return p.Index;
        // Say it once per name: a typo in a parameter name would otherwise fail silently.
        if ((_warned ??= new HashSet<int>()).Add(hash))
            Log.Warning($"[Animator] '{(GameObject.IsDestroyed ? "(destroyed)" : Name)}' has no parameter {(name != null ? $"'{name}'" : $"with hash {hash}")}.");
        return -1;
    }

    // ---- playback ---------------------------------------------------------------------------

    /// <summary>Jumps to a state at once, without a blend.</summary>
    public bool Play(string stateName, float normalizedTime = 0f)
    {
        var s = _controller?.FindState(stateName);
        if (s == null) return false;
        Enter(s, 0f);
        _time = normalizedTime * s.Length;
        return true;
    }

    protected override void LateUpdate() => Tick(World.Time.DeltaTime);

    /// <summary>Advances the machine by <paramref name="deltaTime"/> seconds and poses the body.</summary>
    public void Tick(float deltaTime)
    {
        var state = _state;
        if (state == null) return;
        float prev = _time;
        _time += MathF.Max(0f, deltaTime * Speed * state.Speed);
        RaiseEvents(state, prev, _time);
        _blend += deltaTime;
        if (_state == state) TakeTransition(state);
        UpdatePose();
        float n = NormalizedTime;
        float phase = _state!.Loop ? n - MathF.Floor(n) : MathF.Min(1f, n);
        if (_body == null && _bodySoughtAt != World.HierarchyVersion)
        {
            _body = GetComponentInChildren<ProceduralBody>(true);
            _bodySoughtAt = World.HierarchyVersion;
        }
        _body?.Apply(_pose, _time, phase);
    }

    /// <summary>Raises the events whose time lies in (from, to]; an event at 0 also fires on the state's first advance.</summary>
    private void RaiseEvents(AnimatorState state, float from, float to)
    {
        var events = state.Events;
        if (events.Count == 0 || to <= from) return;
        float len = state.Length;
        int firstCycle = state.Loop ? (int)MathF.Floor(from / len) : 0;
        int lastCycle = state.Loop ? Math.Min((int)MathF.Floor(to / len), firstCycle + MAX_CYCLES_PER_FRAME) : 0;
        for (int cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                if (_state != state) return; // an event handler moved the machine on
                float t = cycle * len + MathF.Min(events[i].Time, len);
                if ((t > from || (t == 0f && from == 0f)) && t <= to) Raise(events[i]);
            }
        }
    }

    private void Raise(AnimationEvent e)
    {
        try
        {
            EventRaised?.Invoke(this, e);
            _receivers.Clear();
            GameObject.GetComponents(_receivers);
            for (int i = 0; i < _receivers.Count; i++) _receivers[i].OnAnimationEvent(this, e);
        }
        catch (Exception ex) { World.ReportException(this, ex); }
    }

    private void TakeTransition(AnimatorState state)
    {
        var any = _controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.To == state && !t.CanTransitionToSelf) continue;
            if (TryTake(t)) return;
        }
        var own = state.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (TryTake(own[i])) return;
    }

    private bool TryTake(AnimatorTransition t)
    {
        if (t.ExitTime >= 0f && NormalizedTime < t.ExitTime) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i])) return false;
        for (int i = 0; i < conditions.Count; i++)
        {
            int p = conditions[i].ParameterIndex;
            if (_controller!.Parameters[p].Type == AnimatorParameterType.Trigger) _values[p] = 0f;
        }
        Enter(t.To, t.Duration);
        return true;
    }

    private bool Holds(in AnimatorCondition c)
    {
        float v = _values[c.ParameterIndex];
        return c.Mode switch
        {
            ConditionMode.If => v != 0f,
            ConditionMode.IfNot => v == 0f,
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            ConditionMode.Equals => v == c.Threshold,
            _ => v != c.Threshold,
        };
    }

    private void Enter(AnimatorState state, float blendDuration)
    {
        if (_state != null) UpdatePose(); // blend from what the outgoing state shows now
        _fromPose = _pose;
        _blend = 0f;
        _blendDuration = blendDuration;
        _state = state;
        _time = 0f;
        try
        {
            state.RaiseEntered(this);
            StateEntered?.Invoke(this, state);
        }
        catch (Exception ex) { World.ReportException(this, ex); }
    }

    private void UpdatePose()
    {
        var s = _state!;
        var target = s.Pose;
        if (s.PoseScaleParameter != null)
        {
            var p = _controller!.GetParameter(s.PoseScaleParameter);
            if (p != null) target = target.Scaled(_values[p.Index]);
        }
        _pose = _blend < _blendDuration ? BodyPose.Lerp(_fromPose, target, _blend / _blendDuration) : target;
    }
}
