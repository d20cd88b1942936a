using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.UI;

/// <summary>Something drawn in a UI rectangle; it can be the target of pointer hits.</summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer hits stop at this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The colour's alpha times the alphas of the fade groups above.</summary>
    public float EffectiveAlpha => Color.A * FadeGroup.EffectiveAlpha(GameObject);

    protected override void Awake() => _ = Rect;
}
