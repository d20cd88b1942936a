namespace Hollowmere.Desktop.Tests;

/// <summary>The program's own log file over a real headless run with the secret variables set.</summary>
public sealed class LogFileRunTests : IDisposable
{
    private const string TOKEN = "tok-91c0e7-secret";
    private const string SDK_KEY = "key-5d22aa-secret";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "hollowmere-logrun-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void AWarningReachesTheLogFileAndTheConsoleAndNoSecretReachesEither()
    {
        // The data folder's own name carries the token, and the broken save's warning names a path in it.
        var data = Path.Combine(_root, TOKEN);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), """
            { "version": 1, "entries": { "SAVE_DATA": { "type": "string", "value": "{not json" } } }
            """);

        var run = GameProcess.Run(["--headless", "--seconds", "2", "--data-dir", data],
            new Dictionary<string, string?> { ["HOLLOWMERE_ANALYTICS_TOKEN"] = TOKEN, ["HOLLOWMERE_MEDIATION_SDK_KEY"] = SDK_KEY });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var log = File.ReadAllText(Path.Combine(data, LogFile.FILE_NAME));
        Assert.Matches(@"(?m)^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} warning: \[Save\] The stored ""SAVE_DATA"" could not be read", log);
        Assert.Contains(LogFile.REDACTED, log);
        Assert.Contains("warning: [Save]", run.Errors);
        // Information lines stay out of the console: only the run's summary line is printed there.
        Assert.DoesNotContain("[Tarnwick]", run.Errors + run.Output);
        foreach (var file in Directory.GetFiles(data, "*", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            Assert.DoesNotContain(TOKEN, text);
            Assert.DoesNotContain(SDK_KEY, text);
        }
        Assert.DoesNotContain(TOKEN, run.Errors + run.Output);
        Assert.DoesNotContain(SDK_KEY, run.Errors + run.Output);
    }
}
