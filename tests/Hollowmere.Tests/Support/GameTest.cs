using Hollowmere.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Storage;
using Hollowmere.Util;

namespace Hollowmere.Tests.Support;

/// <summary>
/// A fresh game per test: process-wide statics reset as in a new process, the random picks
/// seeded, a headless world over a memory store, and the log captured.
/// </summary>
public abstract class GameTest : IDisposable
{
    /// <summary>
    /// The seed of every game's random picks (the game's and the sounds'), so a test that fails
    /// fails the same way again; set HOLLOWMERE_TEST_SEED to run the tests under another.
    /// </summary>
    public static int Seed { get; } =
        int.TryParse(Environment.GetEnvironmentVariable("HOLLOWMERE_TEST_SEED"), out int seed) && seed != 0 ? seed : 1;

    protected GameTest()
    {
        GameProcess.ResetStatics();
        GameRandom.Reseed(Seed);
        // The sounds are made once per process on a worker thread; waiting for them here keeps
        // every test's frames independent of how fast that thread is.
        Hollowmere.Audio.Design.AudioSynthesis.Take(Hollowmere.Data.ContentLoader.LocateRoot());
        Log.Sink = (level, message) => Logged.Add((level, message));
        Store = new MemoryPreferenceStore();
        Runner = new HeadlessRunner(preferences: Store);
    }

    protected MemoryPreferenceStore Store { get; private set; }
    protected HeadlessRunner Runner { get; private set; }
    protected List<(LogLevel Level, string Message)> Logged { get; } = new();

    /// <summary>Loads the real game scene and runs its first frame (the start sequence).</summary>
    protected void LoadGame(bool runFirstFrame = true)
    {
        GameScenes.Register(Runner.World);
        Runner.World.Scenes.Load(GameScenes.GAME);
        if (runFirstFrame) Runner.Step();
    }

    /// <summary>Ends this game and starts another in the same process over <paramref name="store"/>, as a relaunch would.</summary>
    protected void Relaunch(IPreferenceStore store)
    {
        Runner.Dispose();
        GameProcess.ResetStatics();
        GameRandom.Reseed(Seed);
        Runner = new HeadlessRunner(preferences: store);
        if (store is MemoryPreferenceStore memory) Store = memory;
    }

    public virtual void Dispose()
    {
        Runner.Dispose();
        GameProcess.ResetStatics();
        Log.ResetSink();
        GC.SuppressFinalize(this);
    }
}
