using System.Collections;
using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Routines;

/// <summary>
/// Resumes the world's routines at their points of the frame: after each physics tick, after the
/// frame update, and at the end of the frame. A routine runs to its first wait as soon as it starts.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _routines = new(64);
    private bool _hasFinished;

    // Routines of a scene held back by a background load, with the clocks when they were held:
    // they wait out of the running list, and their waits resume from where they were.
    private readonly List<(Routine Routine, int Frame, double Scaled, double Real)> _held = new();

    internal RoutineScheduler(World world) => _world = world;

    internal int FrameCount => _world.Time.FrameCount;
    internal double ScaledTime => _world.Time.Time;
    internal double RealTime => _world.Time.RealtimeSinceStartup;

    public int Count => _routines.Count;

    /// <summary>Starts a routine that belongs to no component; it runs until it ends or is stopped.</summary>
    public Routine Start(IEnumerator body)
    {
        var routine = new Routine(body, null);
        Start(routine);
        return routine;
    }

    internal void Start(Routine routine)
    {
        if (!Advance(routine)) return;
        bool held = routine.Owner != null ? _world.Scenes.IsHeld(routine.Owner.GameObject) : _world.Scenes.CreationScene.IsHeld;
        if (held) _held.Add((routine, FrameCount, ScaledTime, RealTime));
        else _routines.Add(routine);
    }

    /// <summary>The held scene takes over: its routines join, their waits counted from now as from when they were held.</summary>
    internal void ReleaseHeld()
    {
        int frame = FrameCount;
        double scaled = ScaledTime, real = RealTime;
        foreach (var (r, heldFrame, heldScaled, heldReal) in _held)
        {
            if (r.IsDone) continue;
            r.ResumeFrame += frame - heldFrame;
            if (r.Kind == Routine.WaitKind.ScaledTime) r.WaitUntilTime += scaled - heldScaled;
            else if (r.Kind == Routine.WaitKind.RealTime) r.WaitUntilTime += real - heldReal;
            _routines.Add(r);
        }
        _held.Clear();
    }

    internal void DropHeld()
    {
        foreach (var held in _held) held.Routine.Finish();
        _held.Clear();
    }

    public void Stop(Routine? routine)
    {
        if (routine == null) return;
        if (routine.Owner != null) routine.Owner.StopRoutine(routine);
        else routine.Finish();
    }

    /// <summary>A call after <paramref name="seconds"/> of real time (ignoring the time scale by default).</summary>
    public Routine DelayedCall(float seconds, Action call, bool ignoreTimeScale = true) =>
        Start(DelayThenCall(seconds, call, ignoreTimeScale));

    private static IEnumerator DelayThenCall(float seconds, Action call, bool ignoreTimeScale)
    {
        yield return ignoreTimeScale ? new WaitRealSeconds(seconds) : new WaitSeconds(seconds);
        call();
    }

    internal void AfterFixedStep() => Resume(Routine.WaitKind.FixedUpdate);

    internal void AfterUpdate()
    {
        int frame = FrameCount;
        double scaled = ScaledTime, real = RealTime;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) { _hasFinished = true; continue; }
            bool ready = r.Kind switch
            {
                Routine.WaitKind.NextFrame => frame >= r.ResumeFrame,
                Routine.WaitKind.ScaledTime => frame >= r.ResumeFrame && scaled >= r.WaitUntilTime,
                Routine.WaitKind.RealTime => frame >= r.ResumeFrame && real >= r.WaitUntilTime,
                Routine.WaitKind.Until => SafeCondition(r),
                Routine.WaitKind.While => !SafeCondition(r),
                Routine.WaitKind.Routine => r.Awaited == null || r.Awaited.IsDone,
                _ => false,
            };
            if (ready && !Advance(r)) _hasFinished = true;
        }
        Compact();
    }

    internal void AtEndOfFrame() => Resume(Routine.WaitKind.EndOfFrame);

    private void Resume(Routine.WaitKind kind)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) { _hasFinished = true; continue; }
            if (r.Kind == kind && !Advance(r)) _hasFinished = true;
        }
        Compact();
    }

    private bool SafeCondition(Routine r)
    {
        try { return r.Condition!(); }
        catch (Exception e)
        {
            Fail(r, e);
            return false;
        }
    }

    /// <summary>Steps the routine; false when it has ended (finished, stopped or failed).</summary>
    private bool Advance(Routine r)
    {
        try
        {
            // Waits that count frames or time start counting from the frame they were yielded in.
            bool alive = r.Step(this);
            if (alive && (r.Kind == Routine.WaitKind.ScaledTime || r.Kind == Routine.WaitKind.RealTime))
                r.ResumeFrame = FrameCount + 1;
            if (!alive)
            {
                r.Owner?.ForgetRoutine(r);
                ResumeWaiter(r);
            }
            return alive;
        }
        catch (Exception e)
        {
            Fail(r, e);
            return false;
        }
    }

    // A routine that waits for another goes on in the same pass that the other one ends in.
    private void ResumeWaiter(Routine finished)
    {
        var waiter = finished.Waiter;
        finished.Waiter = null;
        if (waiter == null || waiter.IsDone || waiter.Kind != Routine.WaitKind.Routine || waiter.Awaited != finished) return;
        if (!Advance(waiter)) _hasFinished = true;
    }

    private void Fail(Routine r, Exception e)
    {
        r.Finish();
        r.Owner?.ForgetRoutine(r);
        _world.ReportException(r.Owner, e);
    }

    private void Compact()
    {
        if (!_hasFinished) return;
        _routines.RemoveAll(static r => r.IsDone);
        _hasFinished = false;
    }

    internal void StopAll()
    {
        foreach (var r in _routines) r.Finish();
        _routines.Clear();
        DropHeld();
    }
}
