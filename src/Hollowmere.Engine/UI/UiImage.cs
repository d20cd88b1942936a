using System.Numerics;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// How an image is shaded. The joystick knob reads the global vector "_HandlePos" and draws its
/// sprite moved from the centre by that vector's x and y times the rectangle's size.
/// </summary>
public enum UiMaterial { Default, JoystickKnob }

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

    /// <summary>Degrees the picture turns counter-clockwise about its rectangle's centre (simple images only).</summary>
    public float Rotation { get; set; }
    public UiMaterial Material { get; set; }

    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>How far the material moves the picture inside a rectangle of <paramref name="size"/> (zero for the default material).</summary>
    public Vector2 MaterialOffset(Vector2 size)
    {
        if (Material != UiMaterial.JoystickKnob) return Vector2.Zero;
        var handle = ShaderGlobals.GetVector(ShaderGlobals.HANDLE_POS);
        return new Vector2(handle.X * size.X, handle.Y * size.Y);
    }

    /// <summary>Finds a sprite by atlas and sprite name; false (and no sprite) when either is missing.</summary>
    /// <summary>Shows a sprite by atlas and name; a name that is not there is logged and shows nothing.</summary>
    public bool SetSprite(string atlas, string sprite)
    {
        Sprite = SpriteAtlasLibrary.TryGet(atlas, out var a) ? a.Get(sprite) : null;
        if (Sprite == null) Diagnostics.Log.Warning($"[UI] '{GameObject.Name}' asks for sprite '{sprite}' of atlas '{atlas}', which is not loaded.");
        return Sprite != null;
    }
}
