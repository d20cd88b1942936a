namespace Hollowmere.Engine.Audio;

/// <summary>Decibel and linear gain conversions; -80 dB is treated as silence.</summary>
public static class Decibels
{
    public const float SILENT = -80f;

    public static float ToGain(float db) => db <= SILENT ? 0f : db == 0f ? 1f : MathF.Pow(10f, db / 20f);

    public static float FromGain(float gain) => gain <= 0.0001f ? SILENT : MathF.Max(SILENT, 20f * MathF.Log10(gain));
}
