namespace Hollowmere.Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle, per side.</summary>
public readonly record struct UiPadding(float Left = 0f, float Right = 0f, float Top = 0f, float Bottom = 0f);
