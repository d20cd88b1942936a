namespace Hollowmere.Engine.Audio;

/// <summary>
/// A bus of the mixer: the sources sent to it, then its low-pass, echo and reverb, then its
/// volume, summed into its parent. Made by <see cref="AudioMixer.CreateGroup"/>.
/// </summary>
public sealed class AudioMixerGroup
{
    internal readonly float[] Buffer;
    internal readonly LowPassFilter LowPass = new();
    internal readonly EchoEffect Echo = new();
    internal readonly ReverbEffect Reverb = new();
    internal float AppliedGain = -1f;

    internal AudioMixerGroup(string name, AudioMixerGroup? parent, int chunkFrames)
    {
        Name = name;
        Parent = parent;
        Buffer = new float[chunkFrames * 2];
    }

    public string Name { get; }

    /// <summary>The group this one is summed into; none for the master group.</summary>
    public AudioMixerGroup? Parent { get; }

    public float VolumeDb { get; set; }
    public float LowPassCutoff { get; set; } = 22000f;
    public float EchoWetDb { get; set; } = Decibels.SILENT;
    public float EchoDelayMs { get; set; } = 300f;

    /// <summary>How much of the echo is fed back, 0 to 0.95.</summary>
    public float EchoDecay { get => Echo.Decay; set => Echo.Decay = value; }

    public float ReverbWetDb { get; set; } = Decibels.SILENT;

    public float Get(MixerParameter parameter) => parameter switch
    {
        MixerParameter.Volume => VolumeDb,
        MixerParameter.LowPassCutoff => LowPassCutoff,
        MixerParameter.EchoWet => EchoWetDb,
        MixerParameter.EchoDelay => EchoDelayMs,
        _ => ReverbWetDb,
    };

    public void Set(MixerParameter parameter, float value)
    {
        switch (parameter)
        {
            case MixerParameter.Volume: VolumeDb = value; break;
            case MixerParameter.LowPassCutoff: LowPassCutoff = value; break;
            case MixerParameter.EchoWet: EchoWetDb = value; break;
            case MixerParameter.EchoDelay: EchoDelayMs = value; break;
            default: ReverbWetDb = value; break;
        }
    }

    public override string ToString() => Name;
}
