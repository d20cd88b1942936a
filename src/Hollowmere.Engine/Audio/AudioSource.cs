using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Audio;

/// <summary>
/// Plays a clip through the world's mixer, in 2D or (with a spatial blend above 0) from this
/// object's position. Starts and ends can be put on the mixer's sample clock; a source waiting
/// for its start already counts as playing. Deactivating or destroying the object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private int _priority = 128;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;

    // Voice state, read and advanced by the mixer.
    internal double Position;          // in clip frames
    internal double StartTime;         // sample-clock seconds at which the voice becomes audible
    internal double EndTime = double.PositiveInfinity;
    internal bool InMixer;
    internal bool HasGains;
    internal float GainLeft, GainRight;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (IsPlaying) Stop();
            _clip = value;
            Position = 0;
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume { get => _volume; set => _volume = Mathx.Clamp01(value); }

    /// <summary>Playback speed, -3 to 3; negative plays backwards, 0 holds still.</summary>
    public float Pitch { get => _pitch; set => _pitch = Math.Clamp(value, -3f, 3f); }

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>0 is the most important, 256 the least; past the mixer's voice limit the least important go silent.</summary>
    public int Priority { get => _priority; set => _priority = Math.Clamp(value, 0, 256); }

    /// <summary>0 plays flat in 2D, 1 fully from the object's position.</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = Mathx.Clamp01(value); }

    /// <summary>Left/right balance of the 2D part, -1 to 1.</summary>
    public float PanStereo { get; set; }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;
    public float MinDistance { get => _minDistance; set => _minDistance = MathF.Max(0f, value); }
    public float MaxDistance { get => _maxDistance; set => _maxDistance = MathF.Max(0.0001f, value); }

    /// <summary>Gain over distance / max distance, used with <see cref="AudioRolloffMode.Custom"/>.</summary>
    public AnimationCurve? CustomRolloffCurve { get; set; }

    /// <summary>Spread of a 3D source in degrees; 180 or more removes the panning.</summary>
    public float Spread { get; set; }

    /// <summary>Kept for the game's settings; the mixer does not shift pitch with motion.</summary>
    public float DopplerLevel { get; set; } = 1f;

    /// <summary>The group this source is mixed into; none means the master group.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>True from Play (or a scheduled or delayed play) until the clip ends, the scheduled end passes, or Stop.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>True while a scheduled or delayed play waits for its start.</summary>
    public bool IsWaitingToStart => IsPlaying && StartTime > Mixer.DspTime;

    /// <summary>Playback position in seconds of the clip.</summary>
    public float Time
    {
        get => _clip == null ? 0f : (float)(Position / _clip.Frequency);
        set => Position = _clip == null ? 0 : Math.Clamp(value * (double)_clip.Frequency, 0, _clip.Frames);
    }

    /// <summary>Playback position in frames of the clip.</summary>
    public int TimeSamples
    {
        get => (int)Position;
        set => Position = _clip == null ? 0 : Math.Clamp(value, 0, _clip.Frames);
    }

    private AudioMixer Mixer => World.Audio;

    /// <summary>Starts at once (from the start, or from a position set while stopped).</summary>
    public void Play() => PlayScheduled(Mixer.DspTime);

    /// <summary>Starts after <paramref name="delay"/> seconds; it counts as playing from now.</summary>
    public void PlayDelayed(float delay) => PlayScheduled(Mixer.DspTime + Math.Max(0f, delay));

    /// <summary>Starts exactly at a time of the mixer's sample clock.</summary>
    public void PlayScheduled(double dspTime)
    {
        if (_clip == null || !IsActiveAndEnabled) return;
        if (IsPlaying) Position = 0; // playing again restarts
        if (_pitch < 0f && Position <= 0) Position = _clip.Frames - 1; // backwards starts at the last frame
        StartTime = dspTime;
        EndTime = double.PositiveInfinity;
        IsPlaying = true;
        IsPaused = false;
        HasGains = false;
        Mixer.AddVoice(this);
    }

    /// <summary>Moves the start of a waiting play.</summary>
    public void SetScheduledStartTime(double dspTime)
    {
        if (IsPlaying) StartTime = dspTime;
    }

    /// <summary>The voice stops at this time of the sample clock.</summary>
    public void SetScheduledEndTime(double dspTime)
    {
        if (IsPlaying) EndTime = dspTime;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Position = 0;
    }

    public void Pause()
    {
        if (IsPlaying) IsPaused = true;
    }

    public void UnPause() => IsPaused = false;

    /// <summary>Called by the mixer when the clip ran out or the scheduled end passed.</summary>
    internal void EndByMixer()
    {
        IsPlaying = false;
        IsPaused = false;
        Position = 0;
    }

    protected override void OnDisable() => Stop();
}
