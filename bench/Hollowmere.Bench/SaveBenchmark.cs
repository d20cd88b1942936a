using BenchmarkDotNet.Attributes;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Engine.Headless;
using Hollowmere.Persistence;

namespace Hollowmere.Bench;

/// <summary>
/// A full save of every document with a world of 40 buildings and 60 followers: it runs at focus
/// loss and around each level-up, so it must stay well under a frame.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmark
{
    private HeadlessRunner _runner = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameProcess.ResetStatics();
        _runner = new HeadlessRunner();
        SaveController.Initialize();
        for (int i = 1; i <= 40; i++)
            SaveController.Level.GetBuildingSave(i).req.Add(new BuildingData.ResourceRequirements(LootElement.Type.Wood, 10 * i));
        for (int i = 41; i <= 100; i++) SaveController.Level.GetFollowerSave(i);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runner.Dispose();
        GameProcess.ResetStatics();
    }

    [Benchmark]
    public void SaveEverything()
    {
        SaveController.data.corruptionLevel++;
        SaveController.Save();
    }
}
