namespace Hollowmere.Engine.Routines;

/// <summary>
/// What a routine can yield. <c>null</c> waits one frame; an <see cref="System.Collections.IEnumerator"/>
/// or a <see cref="Routine"/> runs or waits for the nested routine. Wait objects hold no state of
/// their own, so one instance can be cached and yielded again and again.
/// </summary>
public abstract class YieldInstruction { }

/// <summary>Waits scaled seconds (stops while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits real seconds, ignoring the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after the frame's late update, before objects are destroyed.</summary>
public sealed class WaitEndOfFrame : YieldInstruction { }

/// <summary>Resumes right after the next physics tick.</summary>
public sealed class WaitFixedUpdate : YieldInstruction { }

/// <summary>Resumes on the first frame the condition holds (checked each frame, the yielding frame included).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

public static class Wait
{
    public static readonly WaitEndOfFrame EndOfFrame = new();
    public static readonly WaitFixedUpdate FixedUpdate = new();

    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
}
