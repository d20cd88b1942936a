namespace Hollowmere.Engine.UI;

/// <summary>
/// Clips its subtree to its rectangle shrunk by insets (the loading bar's two masks move their
/// insets to reveal progress). Drawing and pointer hits are both clipped; masks nest.
/// </summary>
public sealed class UiMask : Hollowmere.Engine.Core.Component
{
    public float InsetLeft { get; set; }
    public float InsetBottom { get; set; }
    public float InsetRight { get; set; }
    public float InsetTop { get; set; }

    public RectTransform Rect => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The visible area in canvas space; insets are in the rectangle's own units.</summary>
    public UiRect ClipRect
    {
        get
        {
            Rect.GetCanvasMapping(out _, out var scale);
            return Rect.CanvasRect.Inset(InsetLeft * MathF.Abs(scale.X), InsetBottom * MathF.Abs(scale.Y),
                InsetRight * MathF.Abs(scale.X), InsetTop * MathF.Abs(scale.Y));
        }
    }

    /// <summary>The intersection of every enabled mask at or above <paramref name="rect"/>; false when none clips it.</summary>
    public static bool TryGetClip(RectTransform rect, out UiRect clip)
    {
        clip = default;
        bool any = false;
        for (var t = rect.Transform; t != null; t = t.Parent)
        {
            var m = t.GameObject.GetComponent<UiMask>();
            if (m == null || !m.Enabled) continue;
            clip = any ? clip.Intersect(m.ClipRect) : m.ClipRect;
            any = true;
        }
        return any;
    }

    protected override void Awake() => _ = Rect;
}
