/*
 * Forwards two static game events to replaceable actions while enabled, and calls one of those
 * actions at Start so that listeners begin in line with where the player stands.
 */
using Hollowmere.Core;
using Hollowmere.Engine.Core;

namespace Hollowmere.Corruption;

/// <summary>Relays the player's walking into and out of the corruption to reactions set up on the object.</summary>
public sealed class OnPlayerSwitchedZone : Component
{
    public Action onCorruptionEntered = static () => { };
    public Action onCorruptionLeft = static () => { };

    private Action? _entered;
    private Action? _left;

    protected override void Awake()
    {
        // Built once, so enabling and disabling reuse the same delegates; they must exist before
        // OnEnable subscribes them.
        _entered = Entered;
        _left = Left;
    }

    protected override void Start()
    {
        // With no player present, the reaction for being outside runs.
        if (The.Player != null && The.Player.IsCharacterInCorruptedArea()) onCorruptionEntered();
        else onCorruptionLeft();
    }

    protected override void OnEnable()
    {
        GameEvents.OnPlayerEnteredCorruption += _entered!;
        GameEvents.OnPlayerLeftCorruption += _left!;
    }

    protected override void OnDisable()
    {
        GameEvents.OnPlayerEnteredCorruption -= _entered!;
        GameEvents.OnPlayerLeftCorruption -= _left!;
    }

    private void Entered() => onCorruptionEntered();

    private void Left() => onCorruptionLeft();
}
