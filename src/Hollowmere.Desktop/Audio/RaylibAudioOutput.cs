using Hollowmere.Engine.Audio;
using Raylib_cs;

namespace Hollowmere.Desktop.Audio;

/// <summary>
/// Feeds the mixer into one Raylib audio stream of 32-bit float stereo. Raylib double-buffers the
/// stream; whenever a half has been played the mixer refills it, so the sample clock follows the
/// device. Each half is long enough to ride out a slow frame. Without a sound device the output
/// takes samples at the pace of real time and drops them, so everything runs unheard.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    public const int DEFAULT_BUFFER_FRAMES = 2048;

    private readonly bool _ownsDevice;
    private readonly bool _ready;
    private readonly HeadlessAudioOutput? _silent;
    private AudioStream _stream;

    public RaylibAudioOutput(int sampleRate = AudioMixer.DEFAULT_SAMPLE_RATE, int bufferFrames = DEFAULT_BUFFER_FRAMES)
    {
        SampleRate = sampleRate;
        MaxFramesPerRequest = bufferFrames;
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.InitAudioDevice();
            _ownsDevice = true;
        }
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            _silent = new HeadlessAudioOutput(sampleRate, record: false, maxFramesPerRequest: bufferFrames);
            return;
        }
        // Set before loading: the stream's halves take this size.
        Raylib.SetAudioStreamBufferSizeDefault(bufferFrames);
        _stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        Raylib.PlayAudioStream(_stream);
    }

    public int SampleRate { get; }
    public int MaxFramesPerRequest { get; }
    public bool IsDeviceReady => _ready;

    /// <summary>Without a sound device the samples are dropped.</summary>
    public bool DiscardsSamples => _silent != null;

    public int FramesWanted(float elapsedSeconds)
    {
        if (_silent != null) return _silent.FramesWanted(elapsedSeconds);
        return Raylib.IsAudioStreamProcessed(_stream) ? MaxFramesPerRequest : 0;
    }

    public unsafe void Submit(ReadOnlySpan<float> interleavedStereo)
    {
        if (_silent != null) return;
        fixed (float* data = interleavedStereo)
            Raylib.UpdateAudioStream(_stream, data, interleavedStereo.Length / 2);
    }

    /// <summary>Holds the device's stream (the window lost focus) or lets it play again.</summary>
    public void SetPaused(bool paused)
    {
        if (!_ready) return;
        if (paused) Raylib.PauseAudioStream(_stream);
        else Raylib.ResumeAudioStream(_stream);
    }

    public void Dispose()
    {
        if (_ready)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
        }
        if (_ownsDevice && _ready) Raylib.CloseAudioDevice();
    }
}
