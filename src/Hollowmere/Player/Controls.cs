namespace Hollowmere.Player;

/// <summary>Stand-in for the touch controls: only the switch that reveals and level-ups turn off.</summary>
public static class Controls
{
    private static bool _enabled = true;

    /// <summary>Raised with the new value whenever <see cref="Enabled"/> changes.</summary>
    public static event Action<bool> OnControlsToggled = static _ => { };

    public static bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnControlsToggled(value);
        }
    }

    internal static void ResetForNewProcess()
    {
        _enabled = true;
        OnControlsToggled = static _ => { };
    }
}
