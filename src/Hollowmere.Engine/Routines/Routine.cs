/*
 * Drives one routine from wait to wait. Step advances the innermost enumerator until it yields
 * something that must be waited for, records that wait in Kind and the fields beside it, and
 * returns true; its caller must then judge from those when to step again. A yielded enumerator
 * runs on top of the one that yielded it, and the routine is done when the stack runs empty, a
 * body throws or Finish is called.
 */
using System.Collections;
using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Routines;

/// <summary>A running timed routine: a stack of enumerators and what the top one waits for.</summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, ScaledTime, RealTime, EndOfFrame, FixedUpdate, Until, While, Routine }

    private readonly Stack<IEnumerator> _stack = new(2);

    internal Routine(IEnumerator body, Component? owner)
    {
        _stack.Push(body);
        Owner = owner;
    }

    public Component? Owner { get; }
    public bool IsDone { get; private set; }

    /// <summary>
    /// Step sets Kind and only the fields that kind needs, leaving the others as they were, so read
    /// them according to Kind.
    /// </summary>
    internal WaitKind Kind;
    internal double WaitUntilTime;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal Routine? Waiter;
    internal int ResumeFrame;

    internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        Condition = null;
        Awaited = null;
    }

    /// <summary>Runs the routine until its next wait; returns false when it has finished.</summary>
    internal bool Step(RoutineScheduler scheduler)
    {
        while (!IsDone)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch
            {
                // Drops the whole stack, so an exception in a nested enumerator is not offered to
                // the ones below it.
                Finish();
                throw;
            }
            if (IsDone) return false; // stopped from inside its own body
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    Finish();
                    return false;
                }
                // The enumerator below resumes within this same call, so the end of a nested one
                // costs no frame.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    Kind = WaitKind.NextFrame;
                    ResumeFrame = scheduler.FrameCount + 1;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine other:
                    // A routine that has already finished causes no wait.
                    if (other.IsDone) continue;
                    Kind = WaitKind.Routine;
                    Awaited = other;
                    // Links the two in both directions; the first routine to wait stays the
                    // Waiter.
                    other.Waiter ??= this;
                    return true;
                case WaitSeconds s:
                    Kind = WaitKind.ScaledTime;
                    // Stored as an absolute time: at ScaledTime 10, a wait of 0.5 seconds gives
                    // 10.5.
                    WaitUntilTime = scheduler.ScaledTime + s.Seconds;
                    return true;
                case WaitRealSeconds r:
                    Kind = WaitKind.RealTime;
                    WaitUntilTime = scheduler.RealTime + r.Seconds;
                    return true;
                case WaitEndOfFrame:
                    Kind = WaitKind.EndOfFrame;
                    return true;
                case WaitFixedUpdate:
                    Kind = WaitKind.FixedUpdate;
                    return true;
                case WaitUntil u:
                    // Tested at once, so a condition that already holds lets the body run on
                    // without a wait.
                    if (u.Condition()) continue;
                    Kind = WaitKind.Until;
                    Condition = u.Condition;
                    return true;
                case WaitWhile w:
                    if (!w.Condition()) continue;
                    Kind = WaitKind.While;
                    Condition = w.Condition;
                    return true;
                default:
                    // Anything else (a number, a string) waits a frame, as it would elsewhere.
                    Kind = WaitKind.NextFrame;
                    ResumeFrame = scheduler.FrameCount + 1;
                    return true;
            }
        }
        return false;
    }
}
