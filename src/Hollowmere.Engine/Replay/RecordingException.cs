namespace Hollowmere.Engine.Replay;

/// <summary>A recording that cannot be played: the file, and what is wrong with it.</summary>
public sealed class RecordingException(string message) : Exception(message);
