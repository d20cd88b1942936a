namespace Hollowmere.Engine.Animation;

/// <summary>
/// A call into the game at a point of a clip (a throw, a footstep): when the state's playhead
/// passes <see cref="Time"/> seconds the animator raises it with its function name and argument.
/// </summary>
public sealed record AnimationEvent(float Time, string FunctionName, object? Argument = null);
