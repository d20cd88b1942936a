using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Tweens;

namespace Hollowmere.Engine.Audio;

/// <summary>
/// The world's one software mixer. Once per frame, on the main thread, it renders as many frames
/// as its output takes: every playing source is resampled by its pitch, placed against the
/// listener, and summed into its group; groups run their effects and volume and sum into their
/// parents, up to the master group. All buffers are made up front, so a frame allocates nothing.
/// The sample clock (<see cref="DspTime"/>) counts rendered frames, so starts and ends put on it
/// land on an exact sample whatever the frame rate.
/// </summary>
public sealed class AudioMixer : IDisposable
{
    public const int DEFAULT_SAMPLE_RATE = 48000;
    public const int CHUNK_FRAMES = 256;
    public const int DEFAULT_MAX_VOICES = 32;
    private const int MAX_REQUESTS_PER_FRAME = 64;

    private readonly World? _world;
    private readonly List<AudioSource> _voices = new(64);
    private readonly List<AudioSource> _heldVoices = new();
    private readonly List<AudioMixerGroup> _groups = new(8);
    private readonly Dictionary<string, (AudioMixerGroup Group, MixerParameter Parameter)> _exposed = new(StringComparer.Ordinal);
    private IAudioOutput _output;
    private float[] _outBuffer;
    private long _clock;

    public AudioMixer(World? world = null, IAudioOutput? output = null)
    {
        _world = world;
        _output = output ?? new HeadlessAudioOutput();
        _outBuffer = new float[_output.MaxFramesPerRequest * 2];
        Master = new AudioMixerGroup("Master", null, CHUNK_FRAMES);
        _groups.Add(Master);
    }

    public AudioMixerGroup Master { get; }
    public IAudioOutput Output => _output;
    public int SampleRate => _output.SampleRate;

    /// <summary>The sample clock in seconds: frames rendered so far over the sample rate.</summary>
    public double DspTime => (double)_clock / _output.SampleRate;

    /// <summary>Frames rendered so far.</summary>
    public long DspFrames => _clock;

    /// <summary>At most this many voices are heard; the least important of the rest play on silently.</summary>
    public int MaxVoices { get; set; } = DEFAULT_MAX_VOICES;

    public AudioListener? Listener { get; set; }

    /// <summary>Number of sources playing or waiting to start.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _voices.Count; i++) if (_voices[i].IsPlaying) n++;
            return n;
        }
    }

    /// <summary>Swaps the output (the desktop's device stream for the headless default); the clock keeps its time.</summary>
    public void SetOutput(IAudioOutput output)
    {
        double now = DspTime;
        if (!ReferenceEquals(output, _output)) _output.Dispose();
        _output = output;
        _outBuffer = new float[output.MaxFramesPerRequest * 2];
        _clock = (long)Math.Round(now * output.SampleRate);
    }

    public AudioMixerGroup CreateGroup(string name, AudioMixerGroup? parent = null)
    {
        var g = new AudioMixerGroup(name, parent ?? Master, CHUNK_FRAMES);
        _groups.Add(g);
        return g;
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        for (int i = 0; i < _groups.Count; i++) if (_groups[i].Name == name) return _groups[i];
        return null;
    }

    // ---- exposed parameters -----------------------------------------------------------------

    public void ExposeParameter(string name, AudioMixerGroup group, MixerParameter parameter) => _exposed[name] = (group, parameter);

    /// <summary>Sets an exposed parameter; false when no parameter has that name.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_exposed.TryGetValue(name, out var p)) return false;
        p.Group.Set(p.Parameter, value);
        return true;
    }

    public bool GetFloat(string name, out float value)
    {
        value = 0f;
        if (!_exposed.TryGetValue(name, out var p)) return false;
        value = p.Group.Get(p.Parameter);
        return true;
    }

    /// <summary>Tweens an exposed parameter to a value over game seconds; null when the name is unknown.</summary>
    public ValueTween<float>? FadeParameter(string name, float target, float duration)
    {
        if (_world == null || !_exposed.TryGetValue(name, out var p)) return null;
        return _world.Tweens.To(() => p.Group.Get(p.Parameter), v => p.Group.Set(p.Parameter, v), target, duration).SetEase(Ease.Linear);
    }

    // ---- the frame --------------------------------------------------------------------------

    /// <summary>Renders and submits what the output takes after a frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Update(float unscaledDelta)
    {
        int frames = _output.FramesWanted(unscaledDelta);
        // Mixing samples nobody hears is most of a fast headless run's time; the voices still advance.
        bool discard = _output.DiscardsSamples;
        for (int guard = 0; frames > 0 && guard < MAX_REQUESTS_PER_FRAME; guard++)
        {
            frames = Math.Min(frames, _output.MaxFramesPerRequest);
            var span = _outBuffer.AsSpan(0, frames * 2);
            Render(span, discard);
            _output.Submit(span);
            frames = _output.FramesWanted(0f);
        }
    }

    /// <summary>Renders the next frames of the mix into interleaved stereo and advances the clock.</summary>
    public void Render(Span<float> interleavedStereo) => Render(interleavedStereo, discard: false);

    private void Render(Span<float> interleavedStereo, bool discard)
    {
        int total = interleavedStereo.Length / 2;
        for (int done = 0; done < total;)
        {
            int n = Math.Min(CHUNK_FRAMES, total - done);
            if (discard) AdvanceChunk(interleavedStereo.Slice(done * 2, n * 2), n);
            else RenderChunk(interleavedStereo.Slice(done * 2, n * 2), n);
            done += n;
        }
    }

    /// <summary>A chunk whose samples go nowhere: voices move on and end exactly as when mixed, the output is silence.</summary>
    private void AdvanceChunk(Span<float> output, int frames)
    {
        GetListener(out var listenerPos, out var listenerRight);
        int rate = _output.SampleRate;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.IsPlaying || v.IsPaused || v.Clip == null) continue;
            MixVoice(v, Master.Buffer, frames, rate, audible: false, listenerPos, listenerRight);
        }
        RemoveEndedVoices();
        for (int g = 0; g < _groups.Count; g++) _groups[g].AppliedGain = Decibels.ToGain(_groups[g].VolumeDb);
        output.Clear();
        _clock += frames;
    }

    private void RenderChunk(Span<float> output, int frames)
    {
        for (int g = 0; g < _groups.Count; g++) Array.Clear(_groups[g].Buffer, 0, frames * 2);

        GetListener(out var listenerPos, out var listenerRight);
        int rate = _output.SampleRate;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.IsPlaying || v.IsPaused || v.Clip == null) continue;
            bool audible = IsAudible(i);
            MixVoice(v, (v.OutputGroup ?? Master).Buffer, frames, rate, audible, listenerPos, listenerRight);
        }
        RemoveEndedVoices();

        // Children were made after their parents, so walking backwards sums every child first.
        for (int g = _groups.Count - 1; g >= 0; g--)
        {
            var group = _groups[g];
            var buf = group.Buffer.AsSpan(0, frames * 2);
            group.LowPass.Process(buf, group.LowPassCutoff, rate);
            group.Echo.Process(buf, Decibels.ToGain(group.EchoWetDb), group.EchoDelayMs, rate);
            group.Reverb.Process(buf, Decibels.ToGain(group.ReverbWetDb), rate);
            float gain = Decibels.ToGain(group.VolumeDb);
            float from = group.AppliedGain < 0f ? gain : group.AppliedGain;
            group.AppliedGain = gain;
            var dest = group.Parent == null ? output : group.Parent.Buffer.AsSpan(0, frames * 2);
            bool toOutput = group.Parent == null;
            for (int f = 0; f < frames; f++)
            {
                float k = from == gain ? gain : from + (gain - from) * (f + 1) / frames;
                float l = buf[f * 2] * k, r = buf[f * 2 + 1] * k;
                if (toOutput)
                {
                    dest[f * 2] = Math.Clamp(l, -1f, 1f);
                    dest[f * 2 + 1] = Math.Clamp(r, -1f, 1f);
                }
                else
                {
                    dest[f * 2] += l;
                    dest[f * 2 + 1] += r;
                }
            }
        }
        _clock += frames;
    }

    private void MixVoice(AudioSource v, float[] buf, int frames, int rate, bool audible, Vector3 listenerPos, Vector3 listenerRight)
    {
        var clip = v.Clip!;
        long startFrame = (long)Math.Round(v.StartTime * rate);
        long endFrame = double.IsPositiveInfinity(v.EndTime) ? long.MaxValue : (long)Math.Round(v.EndTime * rate);
        int first = (int)Math.Clamp(startFrame - _clock, 0, frames);
        int last = (int)Math.Clamp(endFrame - _clock, 0, frames);
        if (endFrame <= _clock + frames && last <= first)
        {
            v.EndByMixer();
            return;
        }
        if (first >= frames) return; // still waiting for its start

        ComputeGains(v, listenerPos, listenerRight, out float gl, out float gr);
        float fromL = v.HasGains ? v.GainLeft : gl, fromR = v.HasGains ? v.GainRight : gr;
        v.GainLeft = gl;
        v.GainRight = gr;
        v.HasGains = true;

        double step = v.Pitch * (double)clip.Frequency / rate;
        double pos = v.Position;
        int length = clip.Frames;
        bool loop = v.Loop;
        bool stereo = clip.Channels == 2;
        var samples = clip.Samples;
        bool ended = false;
        int span = last - first;

        if (!audible)
        {
            // Nothing to mix: the read position moves on in one step, ending or wrapping as the
            // sample loop below would (its path is a straight line, so only the ends matter).
            double next = pos + step * span;
            if (!loop || length == 0) ended = pos >= length || pos < 0 || next >= length || next < 0;
            else if (next >= length || next < 0)
            {
                next %= length;
                if (next < 0) next += length;
            }
            v.Position = ended ? 0 : next;
            if (ended || endFrame <= _clock + frames) v.EndByMixer();
            return;
        }

        for (int f = first; f < last; f++)
        {
            if (pos >= length || pos < 0)
            {
                if (!loop || length == 0) { ended = true; break; }
                pos %= length;
                if (pos < 0) pos += length;
            }
            if (audible)
            {
                int i0 = (int)pos;
                float frac = (float)(pos - i0);
                int i1 = i0 + 1 < length ? i0 + 1 : loop ? 0 : i0;
                float l, r;
                if (stereo)
                {
                    l = samples[i0 * 2] + (samples[i1 * 2] - samples[i0 * 2]) * frac;
                    r = samples[i0 * 2 + 1] + (samples[i1 * 2 + 1] - samples[i0 * 2 + 1]) * frac;
                }
                else
                {
                    l = r = samples[i0] + (samples[i1] - samples[i0]) * frac;
                }
                float t = span <= 0 ? 1f : (float)(f - first + 1) / span;
                float kl = fromL == gl ? gl : fromL + (gl - fromL) * t;
                float kr = fromR == gr ? gr : fromR + (gr - fromR) * t;
                buf[f * 2] += l * kl;
                buf[f * 2 + 1] += r * kr;
            }
            pos += step;
        }
        if (!ended && (pos >= length || pos < 0) && !loop) ended = true;
        v.Position = ended ? 0 : pos;
        if (ended || endFrame <= _clock + frames) v.EndByMixer();
    }

    private void ComputeGains(AudioSource v, Vector3 listenerPos, Vector3 listenerRight, out float left, out float right)
    {
        float gain = v.Mute ? 0f : v.Volume;
        float pan = v.PanStereo;
        float blend = v.SpatialBlend;
        if (blend > 0f)
        {
            var d = v.Transform.Position - listenerPos;
            float dist = d.Length();
            float rolloff = Rolloff(v, dist);
            float pan3D = dist > 1e-5f ? Vector3.Dot(d / dist, listenerRight) : 0f;
            pan3D *= 1f - Math.Clamp(v.Spread, 0f, 180f) / 180f;
            gain *= 1f + (rolloff - 1f) * blend;
            pan += (pan3D - pan) * blend;
        }
        pan = Math.Clamp(pan, -1f, 1f);
        // Balance law: the centre keeps both sides at full gain, so a 2D mono voice is bit-exact.
        left = gain * (pan > 0f ? 1f - pan : 1f);
        right = gain * (pan < 0f ? 1f + pan : 1f);
    }

    /// <summary>The distance gain of a 3D source, 0 to 1.</summary>
    public static float Rolloff(AudioSource v, float distance)
    {
        float min = v.MinDistance, max = MathF.Max(v.MaxDistance, min + 1e-4f);
        switch (v.RolloffMode)
        {
            case AudioRolloffMode.Linear:
                return 1f - Mathx.Clamp01((distance - min) / (max - min));
            case AudioRolloffMode.Custom:
                return Mathx.Clamp01(v.CustomRolloffCurve?.Evaluate(distance / max) ?? 1f);
            default:
                float d = Math.Clamp(distance, min, max);
                return d <= 0f ? 1f : Mathx.Clamp01(min / d);
        }
    }

    private bool IsAudible(int index)
    {
        if (_voices.Count <= MaxVoices) return true;
        var v = _voices[index];
        int better = 0;
        for (int i = 0; i < _voices.Count; i++)
        {
            var o = _voices[i];
            if (i == index || !o.IsPlaying || o.IsPaused) continue;
            if (o.Priority < v.Priority || (o.Priority == v.Priority && i < index))
                if (++better >= MaxVoices) return false;
        }
        return true;
    }

    private void GetListener(out Vector3 position, out Vector3 right)
    {
        var l = Listener;
        if (l != null && !l.IsDestroyed && l.IsActiveAndEnabled)
        {
            position = l.Transform.Position;
            right = l.Transform.Right;
        }
        else
        {
            position = Vector3.Zero;
            right = Vector3.UnitX;
        }
    }

    internal void AddVoice(AudioSource source)
    {
        if (source.InMixer) return;
        source.InMixer = true;
        // A scene held back by a background load is silent until it takes over.
        if (_world != null && _world.Scenes.IsHeld(source.GameObject)) _heldVoices.Add(source);
        else _voices.Add(source);
    }

    internal void ReleaseHeld()
    {
        _voices.AddRange(_heldVoices);
        _heldVoices.Clear();
    }

    internal void DropHeld()
    {
        for (int i = 0; i < _heldVoices.Count; i++) _heldVoices[i].InMixer = false;
        _heldVoices.Clear();
    }

    private void RemoveEndedVoices()
    {
        int w = 0;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.IsPlaying && !v.IsDestroyed) _voices[w++] = v;
            else v.InMixer = false;
        }
        if (w < _voices.Count) _voices.RemoveRange(w, _voices.Count - w);
    }

    public void Dispose()
    {
        for (int i = 0; i < _voices.Count; i++) _voices[i].InMixer = false;
        _voices.Clear();
        _output.Dispose();
    }
}
