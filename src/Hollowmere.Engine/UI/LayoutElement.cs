using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.UI;

/// <summary>Overrides the size a layout group gives its object, or takes it out of the layout.</summary>
public sealed class LayoutElement : Component
{
    private float _preferredWidth = -1f, _preferredHeight = -1f;
    private bool _ignoreLayout;

    /// <summary>Negative means unset.</summary>
    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }

    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }

    public bool IgnoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        UiLayoutClock.Tick(this);
    }
}
