using System.Numerics;
using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.UI;

public enum PointerPhase { Down, Move, Up }

/// <summary>What a pointer handler is told; one instance per pointer, reused for every event.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    /// <summary>Screen pixels, y up.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that took the pointer's down event, while it is held.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The topmost UI object under the pointer.</summary>
    public GameObject? Hovered { get; internal set; }

    public bool IsDown { get; internal set; }
}
