using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.UI;

/// <summary>
/// One graphic to draw, in drawing order. For screen canvases <see cref="Rect"/> and
/// <see cref="Clip"/> are in screen pixels with y up; for world canvases they are in the canvas's
/// own plane (see <see cref="Canvas"/>'s <c>CanvasToWorld</c>). <see cref="Scale"/> turns the
/// graphic's own units (font sizes, text layout) into those of <see cref="Rect"/>. The colour
/// already carries the fade groups' alpha.
/// </summary>
public readonly record struct UiDrawCommand(UiGraphic Graphic, Canvas Canvas, UiRect Rect, float Scale, Color Color, bool HasClip, UiRect Clip)
{
    public bool IsText => Graphic is UiText;
    public bool IsWorldSpace => Canvas.RenderMode == CanvasRenderMode.WorldSpace;
}
