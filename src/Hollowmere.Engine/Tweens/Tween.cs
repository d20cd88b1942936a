using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Routines;

namespace Hollowmere.Engine.Tweens;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every other loop runs backwards.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last one ended.</summary>
    Incremental,
}

/// <summary>
/// A timed change driven by the world's tween manager (or by the <see cref="Sequence"/> it sits
/// in). It plays as soon as it is made, takes its start value when its delay has passed, and ends
/// by completing or by being killed. When its target object is destroyed it stops quietly: no
/// completion callback, no further writes.
/// </summary>
public abstract class Tween
{
    private Ease _ease = Ease.Unset;
    private AnimationCurve? _curve;
    private float _overshoot = float.NaN;
    private float _period;
    private float _delayElapsed;
    private int _lastLoop = -1;

    protected Tween(float duration) => Duration = MathF.Max(0f, duration);

    public object? Id { get; private set; }

    /// <summary>What the tween changes; a destroyed target stops it, and kill-by-target finds it.</summary>
    public object? Target { get; private set; }

    public float Duration { get; protected set; }
    public float Delay { get; private set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }
    public bool IsUnscaled { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsComplete { get; private set; }
    public bool HasStarted { get; private set; }

    /// <summary>Whether the tween is freed once it completes (the default); a kept one can be restarted.</summary>
    public bool AutoKill { get; private set; } = true;

    /// <summary>Neither killed nor complete.</summary>
    public bool IsActive => !IsKilled && !IsComplete;

    public bool IsPlaying => IsActive && !IsPaused;

    /// <summary>Seconds played, delay excluded, across loops.</summary>
    public float Elapsed { get; private set; }

    public int CompletedLoops { get; private set; }

    /// <summary>Length of all loops, delay excluded; infinity for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    internal bool IsNested { get; set; }
    internal TweenManager? Manager { get; set; }

    /// <summary>Whether the manager's list holds the tween, so a restart knows to put it back.</summary>
    internal bool IsListed { get; set; }

    private Action? _onStart, _onUpdate, _onComplete, _onKill, _onStepComplete;

    // ---- settings (the fluent forms are in TweenSettings, so chains keep the tween's own type) ----

    internal void SetEaseCore(Ease ease, float overshootOrAmplitude, float period)
    {
        _ease = ease;
        _curve = null;
        _overshoot = overshootOrAmplitude;
        _period = period;
    }

    internal void SetCurveCore(AnimationCurve curve) => _curve = curve;
    internal void SetDelayCore(float seconds) => Delay = MathF.Max(0f, seconds);

    internal void SetLoopsCore(int loops, LoopType type)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
    }

    internal void SetIdCore(object? id) => Id = id;
    internal void SetTargetCore(object? target) => Target = target;
    internal void SetUpdateCore(bool unscaled) => IsUnscaled = unscaled;
    internal void SetPausedCore(bool paused) => IsPaused = paused;
    internal void SetAutoKillCore(bool autoKill) => AutoKill = autoKill;
    internal void AddOnStart(Action callback) => _onStart += callback;
    internal void AddOnUpdate(Action callback) => _onUpdate += callback;
    internal void AddOnComplete(Action callback) => _onComplete += callback;
    internal void AddOnKill(Action callback) => _onKill += callback;
    internal void AddOnStepComplete(Action callback) => _onStepComplete += callback;

    // ---- control ----------------------------------------------------------------------------

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end state and raises
    /// its completion callback. A tween inside a sequence is controlled by the sequence.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && !IsComplete && !TargetIsGone()) Complete();
        IsKilled = true;
        OnKilled();
        InvokeSafe(_onKill);
        ReleaseCallbacks();
    }

    /// <summary>Jumps to the end state and raises the completion callback (an endless tween ends its current loop).</summary>
    public void Complete()
    {
        if (!IsActive) return;
        EnsureStarted();
        if (Loops >= 0 || Duration <= 0f) GotoElapsed(FullDuration, forceComplete: true);
        else Show(Math.Max(0, _lastLoop), 1f, finished: true);
    }

    /// <summary>
    /// Plays a tween that is running or complete (kept with <see cref="AutoKill"/> off) again from
    /// its start, delay included; the start values it read the first time stay. A killed tween stays killed.
    /// </summary>
    public void Restart()
    {
        if (IsKilled || IsNested) return;
        IsComplete = false;
        CompletedLoops = 0;
        _lastLoop = -1;
        _delayElapsed = 0f;
        Elapsed = 0f;
        OnRestart();
        if (HasStarted) Show(0, 0f, finished: false);
        if (!IsListed) Manager?.Add(this);
    }

    /// <summary>A yield instruction for routines that resumes once the tween has completed or been killed.</summary>
    public YieldInstruction WaitForCompletion() => new WaitUntil(() => !IsActive);

    // ---- driving ----------------------------------------------------------------------------

    /// <summary>Advances the tween; false once it has ended.</summary>
    internal bool Tick(float scaledDelta, float unscaledDelta)
    {
        if (IsKilled || IsComplete) return false;
        if (TargetIsGone())
        {
            KillQuietly();
            return false;
        }
        if (IsPaused) return true;

        float dt = IsUnscaled ? unscaledDelta : scaledDelta;
        if (_delayElapsed < Delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay) return true;
            dt = _delayElapsed - Delay;
        }
        EnsureStarted();
        if (IsKilled) return false;
        GotoElapsed(Elapsed + dt, forceComplete: false);
        return IsActive;
    }

    /// <summary>Places a tween that sits in a sequence at <paramref name="localTime"/> (its delay included).</summary>
    internal void GotoInSequence(float localTime)
    {
        if (IsKilled || TargetIsGone()) return;
        if (localTime < Delay)
        {
            if (HasStarted && Elapsed > 0f) GotoElapsed(0f, forceComplete: false);
            return;
        }
        if (IsComplete)
        {
            // A finished nested tween stays as it ended until the sequence runs back over it.
            if (localTime >= SequenceLength) return;
            IsComplete = false;
        }
        EnsureStarted();
        float t = localTime - Delay;
        float full = Loops < 0 ? Duration : FullDuration;
        GotoElapsed(MathF.Min(t, full), forceComplete: false);
    }

    /// <summary>Lets a sequence replay a nested tween on its next loop.</summary>
    internal void RewindForLoop()
    {
        IsComplete = false;
        CompletedLoops = 0;
        _lastLoop = -1;
        Elapsed = 0f;
    }

    /// <summary>Length a sequence reserves for this tween: its delay and all its loops (one loop if endless).</summary>
    internal float SequenceLength => Delay + (Loops < 0 ? Duration : FullDuration);

    internal void KillQuietly()
    {
        if (IsKilled) return;
        IsKilled = true;
        OnKilled();
        ReleaseCallbacks();
    }

    /// <summary>Called when the tween is rewound by <see cref="Restart"/>, before its start state is shown again.</summary>
    protected virtual void OnRestart() { }

    /// <summary>Called once when the tween is killed or has finished for good.</summary>
    protected virtual void OnKilled() { }

    private void EnsureStarted()
    {
        if (HasStarted) return;
        HasStarted = true;
        CaptureStart();
        InvokeSafe(_onStart);
    }

    private void GotoElapsed(float elapsed, bool forceComplete)
    {
        Elapsed = elapsed;
        if (Duration <= 0f)
            Show(Loops < 0 ? 0 : Loops - 1, 1f, finished: Loops >= 0 || forceComplete);
        else if (Loops >= 0 && elapsed >= FullDuration)
            Show(Loops - 1, 1f, finished: true);
        else
        {
            int loop = (int)(elapsed / Duration);
            Show(loop, (elapsed - loop * Duration) / Duration, finished: false);
        }
    }

    private void Show(int loop, float t, bool finished)
    {
        while (_lastLoop < loop)
        {
            if (_lastLoop >= 0)
            {
                // Land the loop that just ended on its end state, so nothing at its end is skipped.
                Apply(EaseValue(LoopType == LoopType.Yoyo && (_lastLoop & 1) == 1 ? 0f : 1f), _lastLoop);
                CompletedLoops = _lastLoop + 1;
                InvokeSafe(_onStepComplete);
            }
            _lastLoop++;
        }

        float directed = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - t : t;
        Apply(EaseValue(directed), loop);
        InvokeSafe(_onUpdate);

        if (finished)
        {
            CompletedLoops = loop + 1;
            IsComplete = true;
            InvokeSafe(_onStepComplete);
            InvokeSafe(_onComplete);
            if (!IsNested && !IsKilled && AutoKill)
            {
                // A finished top-level tween is done with for good.
                IsKilled = true;
                OnKilled();
                InvokeSafe(_onKill);
                ReleaseCallbacks();
            }
        }
    }

    private float EaseValue(float t)
    {
        if (_curve != null) return _curve.Evaluate(t);
        var ease = _ease == Ease.Unset ? Manager?.DefaultEase ?? Ease.OutQuad : _ease;
        return Easing.Evaluate(ease, t, _overshoot, _period);
    }

    private bool TargetIsGone() => Target switch
    {
        Transform tr => tr.GameObject.IsDestroyed,
        EngineObject eo => eo.IsDestroyed,
        _ => false,
    };

    private void ReleaseCallbacks()
    {
        _onStart = _onUpdate = _onComplete = _onStepComplete = _onKill = null;
    }

    private void InvokeSafe(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Manager?.ReportException(e); if (Manager == null) throw; }
    }

    /// <summary>Reads the start value, once, when the delay has passed.</summary>
    protected abstract void CaptureStart();

    /// <summary>Writes the state at eased progress <paramref name="eased"/> of loop <paramref name="loop"/>.</summary>
    protected abstract void Apply(float eased, int loop);

    internal bool Matches(object target) =>
        ReferenceEquals(Target, target) || (target is GameObject go && Target is Transform tr && tr.GameObject == go);
}
