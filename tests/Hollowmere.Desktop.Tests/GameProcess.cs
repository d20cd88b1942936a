using System.Diagnostics;

namespace Hollowmere.Desktop.Tests;

/// <summary>
/// Runs the program as a child process: a window belongs to the thread and process that made
/// it, so window tests cannot open one inside the test runner.
/// </summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120) =>
        Run(args, environment, timeoutSeconds, onOutputLine: null);

    /// <summary>
    /// Runs the program; <paramref name="onOutputLine"/> sees each line of its output as it comes,
    /// with the running process, so a test can act on the program mid-run (send it a signal).
    /// </summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment, int timeoutSeconds, Action<Process, string>? onOutputLine) =>
        RunFrom(AppContext.BaseDirectory, args, environment, timeoutSeconds, onOutputLine);

    /// <summary>Runs a copy of the program in <paramref name="folder"/> (with its own content folder beside it).</summary>
    public static Result RunFrom(string folder, IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120, Action<Process, string>? onOutputLine = null)
    {
        var dll = Path.Combine(folder, "Hollowmere.Desktop.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var info = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment != null)
            foreach (var kv in environment)
            {
                if (kv.Value == null) info.Environment.Remove(kv.Key);
                else info.Environment[kv.Key] = kv.Value;
            }

        using var process = Process.Start(info) ?? throw new InvalidOperationException("Could not start the game process.");
        var output = Task.Run(() =>
        {
            var all = new System.Text.StringBuilder();
            string? line;
            while ((line = process.StandardOutput.ReadLine()) != null)
            {
                all.AppendLine(line);
                onOutputLine?.Invoke(process, line);
            }
            return all.ToString();
        });
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {timeoutSeconds} s.");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, errors.Result);
    }
}
