using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;

namespace Hollowmere.UI;

/// <summary>
/// Stand-in for a popup's full-screen image: only its colour, whose alpha the popup animates. The
/// engine's UI image replaces it.
/// </summary>
public sealed class UIPopupBackground : Component
{
    public Color color = new(0f, 0f, 0f, 0.99f);

    public float Alpha
    {
        get => color.A;
        set => color = color.WithAlpha(value);
    }
}
