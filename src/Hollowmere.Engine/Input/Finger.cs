using System.Numerics;

namespace Hollowmere.Engine.Input;

/// <summary>One finger on the screen, in pixels from the bottom left with y growing upward.</summary>
public sealed class Finger
{
    public int Index { get; internal set; }
    public FingerSource Source { get; internal set; }
    public Vector2 StartScreenPosition { get; internal set; }
    public Vector2 ScreenPosition { get; internal set; }
    public Vector2 LastScreenPosition { get; internal set; }

    /// <summary>Seconds since the finger went down.</summary>
    public float Age { get; internal set; }

    /// <summary>True during the frame it went down.</summary>
    public bool Down { get; internal set; }

    /// <summary>True during the frame it was lifted.</summary>
    public bool Up { get; internal set; }

    /// <summary>Whether the finger went down over UI: a joystick or camera drag leaves such fingers alone.</summary>
    public bool StartedOverUi { get; internal set; }

    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;

    public override string ToString() => $"Finger {Index} ({Source}) at {ScreenPosition}";
}
