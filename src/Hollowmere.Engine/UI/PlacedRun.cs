namespace Hollowmere.Engine.UI;

/// <summary>
/// A run (or the part of a text run on one line) placed in a text box. <see cref="X"/> runs right
/// from the box's left edge; <see cref="Y"/> is the top of the run's box measured down from the
/// box's top edge, with the vertical offset already applied. Sprites are squares of the run's size
/// times their aspect.
/// </summary>
public readonly record struct PlacedRun(int RunIndex, int Start, int Length, int Line, float X, float Y, float Width, float Height);
