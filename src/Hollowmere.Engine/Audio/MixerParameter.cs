namespace Hollowmere.Engine.Audio;

/// <summary>A value of a mixer group that can be exposed under a name.</summary>
public enum MixerParameter
{
    /// <summary>Group volume in decibels; -80 and below is silent.</summary>
    Volume,

    /// <summary>Low-pass cut-off in hertz; 20000 and above lets everything through.</summary>
    LowPassCutoff,

    /// <summary>Echo level in decibels; -80 and below switches the echo off.</summary>
    EchoWet,

    /// <summary>Echo delay in milliseconds.</summary>
    EchoDelay,

    /// <summary>Reverb level in decibels; -80 and below switches the reverb off.</summary>
    ReverbWet,
}
