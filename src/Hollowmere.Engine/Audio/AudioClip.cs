namespace Hollowmere.Engine.Audio;

/// <summary>
/// A sound held in memory as float PCM samples from -1 to 1, interleaved by channel. Clips are
/// made by the synthesiser or read from WAV files and are never changed while a source plays them.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, float[] interleavedSamples, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip '{name}' must have 1 or 2 channels.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Clip '{name}' needs a positive sample rate.");
        if (interleavedSamples.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}' has {interleavedSamples.Length} samples, not a whole number of {channels}-channel frames.", nameof(interleavedSamples));
        Name = name;
        _samples = interleavedSamples;
        Channels = channels;
        Frequency = frequency;
        Frames = interleavedSamples.Length / channels;
    }

    public string Name { get; }
    public int Channels { get; }

    /// <summary>Sample rate in hertz.</summary>
    public int Frequency { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / Frequency;

    /// <summary>The interleaved samples; read-only by convention.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>The sample of a channel at a frame; a mono clip answers every channel with its one channel.</summary>
    public float Sample(int frame, int channel) => _samples[frame * Channels + (Channels == 1 ? 0 : channel)];

    public override string ToString() => $"{Name} ({Frames} frames, {Channels} ch, {Frequency} Hz)";
}
