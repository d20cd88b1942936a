using System.Globalization;
using Hollowmere.Quality;

namespace Hollowmere.Desktop;

/// <summary>
/// The scene benchmark's schedule: after a warm-up, the same running scene is drawn in turns of
/// <see cref="BLOCK"/> frames at high quality, in the reference pass (Raylib's own mesh drawing
/// and default shader over the same visible set) and at low quality, so that the three see the
/// same moments of the scene and the same load of a shared machine. The first frame of each turn
/// is left out of the figures (the switch itself).
/// </summary>
internal sealed class SceneBench
{
    // Ten seconds of start-up (reveals, first saves, first uploads) are left out, as for --bench-frames.
    public const int WARM_UP = 600;
    public const int BLOCK = 30;

    public enum Pass { High, Reference, Low }

    private readonly string _scene;
    private readonly int _framesPerPass;
    private readonly FrameStats _high, _reference, _low;
    private Pass _applied = Pass.High;

    public SceneBench(string scene, int framesPerPass)
    {
        _scene = scene;
        _framesPerPass = framesPerPass;
        _high = new FrameStats(framesPerPass);
        _reference = new FrameStats(framesPerPass);
        _low = new FrameStats(framesPerPass);
    }

    public bool Done => _low.Count >= _framesPerPass;

    /// <summary>The pass frame <paramref name="frame"/> (counted from 0) is drawn in.</summary>
    public static Pass PassOf(int frame) => frame < WARM_UP ? Pass.High : (Pass)((frame - WARM_UP) / BLOCK % 3);

    private static bool Measured(int frame) => frame >= WARM_UP && (frame - WARM_UP) % BLOCK != 0;

    /// <summary>Sets the quality for the frame about to be stepped and drawn; returns whether it is the reference pass.</summary>
    public bool Prepare(int frame)
    {
        var pass = PassOf(frame);
        bool low = pass == Pass.Low;
        if (pass != _applied && (low || _applied == Pass.Low)) GameQuality.SaveQualityOverrideIndex(low ? 0 : 1);
        _applied = pass;
        return pass == Pass.Reference;
    }

    public void Record(int frame, double milliseconds, long bytes)
    {
        if (!Measured(frame)) return;
        var stats = PassOf(frame) switch { Pass.Reference => _reference, Pass.Low => _low, _ => _high };
        stats.Add(milliseconds, bytes);
    }

    public string Summary()
    {
        double high = _high.Median, reference = _reference.Median, low = _low.Median;
        return string.Create(CultureInfo.InvariantCulture,
            $"bench: scene {_scene}, median {high:F2} ms, p99 {_high.P99:F2} ms, bytes/frame {_high.MeanBytes:F0}, reference {reference:F2} ms, ratio {high / reference:F2}\n" +
            $"bench: scene {_scene} at low quality, median {low:F2} ms, p99 {_low.P99:F2} ms, bytes/frame {_low.MeanBytes:F0}, high/low {high / low:F2}");
    }
}
