namespace Hollowmere.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The platform log. Lines go to the sink (standard error by default); tests swap the sink to
/// read what was logged.
/// </summary>
public static class Log
{
    public static Action<LogLevel, string> Sink { get; set; } = WriteToConsole;

    public static void Info(string message) => Sink(LogLevel.Info, message);
    public static void Warning(string message) => Sink(LogLevel.Warning, message);
    public static void Error(string message) => Sink(LogLevel.Error, message);

    public static void ResetSink() => Sink = WriteToConsole;

    private static void WriteToConsole(LogLevel level, string message)
    {
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        Console.Error.WriteLine(prefix + message);
    }
}
