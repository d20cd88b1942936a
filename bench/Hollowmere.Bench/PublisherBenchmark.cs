using BenchmarkDotNet.Attributes;
using Hollowmere.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Platform;
using Hollowmere.Publisher;

namespace Hollowmere.Bench;

/// <summary>
/// The publisher layer's share of a frame once it runs (frame counter, ads clock, ping routine
/// waiting for its second), and the cost of one analytics event. A frame should allocate nothing;
/// an event pays for its JSON text.
/// </summary>
[MemoryDiagnoser]
public class PublisherBenchmark
{
    private HeadlessRunner _runner = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameProcess.ResetStatics();
        PlatformServices.PersistentDataPath = Path.Combine(Path.GetTempPath(), "hollowmere-bench-publisher");
        Hollowmere.Engine.Diagnostics.Log.Sink = (_, _) => { };
        _runner = new HeadlessRunner();
        TarnwickConfig.init();
        _runner.Step(600); // start-up, ad loads and the banner are behind us
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runner.Dispose();
        GameProcess.ResetStatics();
    }

    [Benchmark]
    public void Frame() => _runner.Step();

    [Benchmark]
    public void SendEvent() => Tarnwick.SendEvent("bench_event", 3, 0, "context");
}
