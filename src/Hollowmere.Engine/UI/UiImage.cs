namespace Hollowmere.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or a plain colour when it has none) drawn in its rectangle. A filled image shows
/// only <see cref="FillAmount"/> of itself, from its fill origin (left/bottom for 0, right/top for
/// 1; radial fills start at the top and run clockwise).
/// </summary>
public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1f;

    public UiSprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public int FillOrigin { get; set; }
    public bool PreserveAspect { get; set; }

    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>Finds a sprite by atlas and sprite name; false (and no sprite) when either is missing.</summary>
    public bool SetSprite(string atlas, string sprite)
    {
        Sprite = SpriteAtlasLibrary.TryGet(atlas, out var a) ? a.Get(sprite) : null;
        return Sprite != null;
    }
}
