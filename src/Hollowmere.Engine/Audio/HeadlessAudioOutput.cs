namespace Hollowmere.Engine.Audio;

/// <summary>
/// An output without a device: it takes as many frames as real time says have played, so the
/// sample clock runs as it would with sound, and can keep every sample for tests to read.
/// </summary>
public sealed class HeadlessAudioOutput : IAudioOutput
{
    private readonly List<float>? _recorded;
    private double _owed;

    public HeadlessAudioOutput(int sampleRate = AudioMixer.DEFAULT_SAMPLE_RATE, bool record = false, int maxFramesPerRequest = 4096)
    {
        SampleRate = sampleRate;
        MaxFramesPerRequest = maxFramesPerRequest;
        if (record) _recorded = new List<float>(sampleRate * 2);
    }

    public int SampleRate { get; }
    public int MaxFramesPerRequest { get; }
    public bool IsDeviceReady => false;

    /// <summary>Without a recording the samples go nowhere.</summary>
    public bool DiscardsSamples => _recorded == null;

    /// <summary>Every submitted sample (interleaved stereo) when recording; empty otherwise.</summary>
    public IReadOnlyList<float> Recorded => (IReadOnlyList<float>?)_recorded ?? [];

    public long FramesSubmitted { get; private set; }

    public float Left(int frame) => _recorded![frame * 2];
    public float Right(int frame) => _recorded![frame * 2 + 1];

    public int FramesWanted(float elapsedSeconds)
    {
        _owed += elapsedSeconds * (double)SampleRate;
        // Round away float noise in the frame time so 1/60 s at 48 kHz is exactly 800 frames.
        int n = (int)Math.Min(Math.Floor(_owed + 1e-6), MaxFramesPerRequest);
        if (n <= 0) return 0;
        _owed -= n;
        return n;
    }

    public void Submit(ReadOnlySpan<float> interleavedStereo)
    {
        FramesSubmitted += interleavedStereo.Length / 2;
        if (_recorded == null) return;
        for (int i = 0; i < interleavedStereo.Length; i++) _recorded.Add(interleavedStereo[i]);
    }

    public void ClearRecording() => _recorded?.Clear();

    public void Dispose() { }
}
