using System.Globalization;
using System.Text;
using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Desktop;

/// <summary>
/// Every log line of a run, time-stamped, in "hollowmere.log" in the data folder; the previous
/// runs' files are kept as "hollowmere.1.log" (the last run) up to <see cref="KEPT_RUNS"/>. The
/// console gets warnings and errors only. The values of the secret variables never reach either:
/// any line holding one has it replaced before it is written.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FILE_NAME = "hollowmere.log";

    /// <summary>Runs whose log is kept, this one included.</summary>
    public const int KEPT_RUNS = 4;

    public const string REDACTED = "[secret]";

    /// <summary>Shorter values are not masked: they would blank out ordinary words; such a value is no real secret anyway.</summary>
    public const int MIN_SECRET_LENGTH = 4;

    private readonly StreamWriter? _writer;
    private string[] _secrets;
    private readonly TextWriter _console;
    private readonly Func<DateTime> _clock;

    public string Path { get; }

    private LogFile(string path, StreamWriter? writer, string[] secrets, TextWriter console, Func<DateTime> clock)
    {
        Path = path;
        _writer = writer;
        _secrets = secrets;
        _console = console;
        _clock = clock;
    }

    /// <summary>
    /// Moves the older runs' files one step back and starts this run's file. When the folder
    /// cannot be written the log goes to the console only, with a warning saying so.
    /// </summary>
    public static LogFile Open(string dataDir, IEnumerable<string?> secrets, TextWriter? console = null, Func<DateTime>? clock = null)
    {
        var path = System.IO.Path.Combine(dataDir, FILE_NAME);
        var kept = Masked(secrets, []);
        StreamWriter? writer = null;
        string? problem = null;
        try
        {
            Rotate(dataDir);
            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        var log = new LogFile(path, writer, kept, console ?? Console.Error, clock ?? (() => DateTime.UtcNow));
        if (problem != null) log.Write(LogLevel.Warning, $"[Log] {path} cannot be written ({problem}); the log goes to the console only.");
        return log;
    }

    /// <summary>Masks more values from now on (the publisher settings may name other variables than the usual ones).</summary>
    public void AddSecrets(IEnumerable<string?> secrets) => _secrets = Masked(secrets, _secrets);

    // Longest first, so a secret that contains another is masked whole.
    private static string[] Masked(IEnumerable<string?> added, string[] known) =>
        known.Concat(added.Where(s => s != null && s.Length >= MIN_SECRET_LENGTH).Select(s => s!))
            .Distinct(StringComparer.Ordinal).OrderByDescending(s => s.Length).ToArray();

    private static string RunFile(string dataDir, int age) =>
        System.IO.Path.Combine(dataDir, age == 0 ? FILE_NAME : $"hollowmere.{age}.log");

    private static void Rotate(string dataDir)
    {
        File.Delete(RunFile(dataDir, KEPT_RUNS - 1));
        for (int age = KEPT_RUNS - 2; age >= 0; age--)
        {
            var from = RunFile(dataDir, age);
            if (File.Exists(from)) File.Move(from, RunFile(dataDir, age + 1), overwrite: true);
        }
    }

    /// <summary>The sink for <see cref="Log"/>: the file gets every line, the console warnings and errors.</summary>
    public void Write(LogLevel level, string message)
    {
        message = Redact(message);
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        if (_writer != null)
        {
            var stamp = _clock().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            lock (_writer) _writer.WriteLine($"{stamp} {prefix}{message}");
        }
        if (level != LogLevel.Info) _console.WriteLine(prefix + message);
    }

    private string Redact(string message)
    {
        for (int i = 0; i < _secrets.Length; i++)
            if (message.Contains(_secrets[i], StringComparison.Ordinal)) message = message.Replace(_secrets[i], REDACTED, StringComparison.Ordinal);
        return message;
    }

    public void Dispose() => _writer?.Dispose();
}
