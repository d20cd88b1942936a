namespace Hollowmere.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The platform log. Lines go to the sink (standard error by default, the log file in the
/// program), which is the process's one output. A thread can divert its own lines for a while
/// (<see cref="CaptureOnThisThread"/>), so tests running side by side each read only what they logged.
/// </summary>
public static class Log
{
    public static Action<LogLevel, string> Sink { get; set; } = WriteToConsole;

    [ThreadStatic] private static Action<LogLevel, string>? _threadSink;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, string message) => (_threadSink ?? Sink)(level, message);

    /// <summary>Sends the lines this thread logs to <paramref name="sink"/> until the returned scope is disposed.</summary>
    public static IDisposable CaptureOnThisThread(Action<LogLevel, string> sink)
    {
        var previous = _threadSink;
        _threadSink = sink;
        return new Capture(previous);
    }

    private sealed class Capture(Action<LogLevel, string>? previous) : IDisposable
    {
        public void Dispose() => _threadSink = previous;
    }

    public static void ResetSink() => Sink = WriteToConsole;

    private static void WriteToConsole(LogLevel level, string message)
    {
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        Console.Error.WriteLine(prefix + message);
    }
}
