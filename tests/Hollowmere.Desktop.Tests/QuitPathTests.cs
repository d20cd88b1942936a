using System.Diagnostics;
using Hollowmere.Engine.Storage;
using Newtonsoft.Json.Linq;

namespace Hollowmere.Desktop.Tests;

/// <summary>
/// Every way out of the window program stores what was gathered: the scripted player walks into
/// the trees south-west of the Cauldron, chops, and leaves; the next start still has the wood.
/// </summary>
public sealed class QuitPathTests : IDisposable
{
    // Past the loading screen, down-left into the trees, then standing there while the axe swings.
    private const string WALK_INTO_TREES = "wait 150; walk -1,-1 90; wait 300";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hollowmere-quit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Sends SIGTERM the way a service manager or a plain `kill` does.</summary>
    private static void Terminate(int pid)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-TERM", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    [WindowTheory]
    [InlineData("q", "; key escape; key q")]
    [InlineData("close", "; close")]
    [InlineData("sigterm", "")]
    public void QuittingByAnyPathKeepsTheWoodForTheNextStart(string path, string ending)
    {
        var data = Path.Combine(_dir, path);
        bool signalled = false;
        var run = GameProcess.Run(["--script", WALK_INTO_TREES + ending, "--data-dir", data], null, 120, (process, line) =>
        {
            if (path != "sigterm" || !line.StartsWith(PlayerScript.DONE, StringComparison.Ordinal)) return;
            signalled = true;
            Terminate(process.Id);
        });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Equal(path == "sigterm", signalled);
        int wood = StoredWood(data);
        Assert.True(wood > 0, "no wood was stored by the quit");

        // The next start loads it and keeps it.
        var next = GameProcess.Run(["--headless", "--seconds", "3", "--data-dir", data]);
        Assert.True(next.ExitCode == 0, $"exit {next.ExitCode}: {next.Errors}");
        Assert.Equal(wood, StoredWood(data));
    }

    private static int StoredWood(string data)
    {
        var store = FilePreferenceStore.InFolder(data);
        var inventory = JObject.Parse(store.GetString("INVENTORY_DATA", "{}"));
        return inventory.Value<int?>("wood") ?? 0;
    }
}
