namespace Hollowmere.Engine.Audio;

/// <summary>
/// Where the mixer's stereo samples go. Each frame the mixer asks how many frames the output
/// takes now, renders that many, hands them over, and asks again until the answer is 0.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Frames per second the output plays.</summary>
    int SampleRate { get; }

    /// <summary>The most frames one request may ask for; the mixer sizes its buffer to it.</summary>
    int MaxFramesPerRequest { get; }

    /// <summary>True when a sound device is playing what is submitted.</summary>
    bool IsDeviceReady { get; }

    /// <summary>
    /// Frames to render now. Called first with the frame's real seconds, then with 0 after each
    /// submission until it answers 0.
    /// </summary>
    int FramesWanted(float elapsedSeconds);

    /// <summary>Takes interleaved stereo samples, two per frame, from -1 to 1.</summary>
    void Submit(ReadOnlySpan<float> interleavedStereo);

    /// <summary>
    /// True when nothing will ever hear or read what is submitted (no device, no recording): the
    /// mixer then only advances its voices and clock, which is what the game can observe.
    /// </summary>
    bool DiscardsSamples => false;
}
