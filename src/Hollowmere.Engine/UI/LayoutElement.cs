using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.UI;

/// <summary>Overrides the size a layout group gives its object, or takes it out of the layout.</summary>
public sealed class LayoutElement : Component
{
    private float _preferredWidth = -1f, _preferredHeight = -1f;
    private bool _ignoreLayout;

    /// <summary>Negative means unset.</summary>
    public float PreferredWidth { get => _preferredWidth; set => UiLayoutClock.Set(this, ref _preferredWidth, value); }

    public float PreferredHeight { get => _preferredHeight; set => UiLayoutClock.Set(this, ref _preferredHeight, value); }

    public bool IgnoreLayout { get => _ignoreLayout; set => UiLayoutClock.Set(this, ref _ignoreLayout, value); }
}
