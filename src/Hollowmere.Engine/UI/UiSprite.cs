namespace Hollowmere.Engine.UI;

/// <summary>
/// A named picture in a sprite atlas: where it sits in the atlas texture (pixels, y down as
/// textures are stored) and its borders for nine-slice drawing.
/// </summary>
public sealed class UiSprite
{
    internal UiSprite(SpriteAtlas atlas, int index, string name, int x, int y, int width, int height, float border)
    {
        Atlas = atlas;
        Index = index;
        Name = name;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Border = border;
    }

    public SpriteAtlas Atlas { get; }
    public int Index { get; }
    public string Name { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Width of the unstretched edge of a sliced sprite, in texture pixels.</summary>
    public float Border { get; }

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    public override string ToString() => $"{Atlas.Name}/{Name}";
}
