using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;

namespace Hollowmere.UI;

/// <summary>
/// Stand-in for the world progress bar: it remembers where it was last shown, how full and in
/// which colour, and whether it is showing. The gameplay UI's bar replaces it.
/// </summary>
public sealed class UIWorldProgressBar : Component
{
    public bool Shown { get; private set; }
    public Vector3 Position { get; private set; }
    public float Progress { get; private set; }
    public Color FillColor { get; private set; }

    public void SetProgress(Vector3 position, float progress, Color color)
    {
        Shown = true;
        Position = position;
        Progress = progress;
        FillColor = color;
        Transform.Position = position;
    }

    public void HideProgress() => Shown = false;

    public bool IsActive() => Shown;
}
