namespace Hollowmere.Engine.Platform;

/// <summary>Short vibrations: the desktop rumbles a connected gamepad; headless it only counts.</summary>
public interface IHaptics
{
    /// <summary>A pulse of <paramref name="strength"/> (0..1) lasting <paramref name="seconds"/>.</summary>
    void Pulse(float strength, float seconds);
}

public sealed class RecordingHaptics : IHaptics
{
    public List<(float Strength, float Seconds)> Pulses { get; } = new();
    public void Pulse(float strength, float seconds) => Pulses.Add((strength, seconds));
}
