using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.UI;

/// <summary>Overrides the size a layout group gives its object, or takes it out of the layout.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>Negative means unset.</summary>
    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    public bool IgnoreLayout { get; set; }
}
