using Hollowmere.Engine.Core;

namespace Hollowmere.UI.Animation;

/// <summary>
/// A self-timed interpolator: steps of <see cref="duration"/> seconds, counted in
/// <see cref="loops"/> (negative for ever, 0 never), each handing an eased progress to the
/// subclass. The value applied in a frame is the one before that frame's advance.
/// </summary>
public class FromToTimer : Component
{
    public Func<float, float, float, float> easing = PennerEasings.Linear;
    public bool reverse;
    public float timeElapsed;
    public Action? onLoopStarted, onLoopCompleted, onAllLoopsCompleted;
    public float duration;
    public int loops;
    public int loopsPassed;
    public bool resetTimeAfterDisable;

    protected override void OnEnable()
    {
        loopsPassed = 0;
        ApplyCurrent();
    }

    protected override void OnDisable()
    {
        if (resetTimeAfterDisable) timeElapsed = 0f;
    }

    protected override void Update()
    {
        if (duration == 0f || loops == 0 || (loops > 0 && loopsPassed >= loops)) return;
        ApplyCurrent();
        if (timeElapsed == 0f) onLoopStarted?.Invoke();
        timeElapsed += World.Time.DeltaTime;
        if (timeElapsed < duration) return;
        timeElapsed = 0f;
        loopsPassed++;
        if (loops > 0 && loopsPassed >= loops) onAllLoopsCompleted?.Invoke();
        else onLoopCompleted?.Invoke();
        OnStepCompleted();
    }

    /// <summary>Enables the timer and rewinds it to the start of its first step.</summary>
    public void Restart()
    {
        Enabled = true;
        timeElapsed = 0f;
        loopsPassed = 0;
        reverse = false;
    }

    /// <summary>Jumps past every step to the end state.</summary>
    public virtual void FastForward()
    {
        CompleteAllLoops();
        if (IsActiveAndEnabled) Apply(1f);
    }

    protected void CompleteAllLoops()
    {
        if (loops <= 0) return;
        loopsPassed = loops;
        onAllLoopsCompleted?.Invoke();
    }

    private void ApplyCurrent()
    {
        float t = duration <= 0f ? 0f : easing(0f, 1f, timeElapsed / duration);
        Apply(reverse ? 1f - t : t);
    }

    /// <summary>Shows progress <paramref name="t"/> (0..1, beyond for overshooting easings).</summary>
    protected virtual void Apply(float t) { }

    /// <summary>Called after each completed step (the yoyo kinds flip direction here).</summary>
    protected virtual void OnStepCompleted() { }
}
