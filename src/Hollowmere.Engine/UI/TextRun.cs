using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.UI;

public enum TextRunKind { Text, Sprite, LineBreak, Space }

/// <summary>
/// One piece of parsed rich text with its style resolved: a slice of the source text, an inline
/// sprite, a line break or a horizontal space. Sizes, spaces and offsets are in pixels of the
/// text element (em values are already multiplied out).
/// </summary>
public readonly record struct TextRun(
    TextRunKind Kind,
    int Start,
    int Length,
    float Size,
    Color Color,
    bool HasColor,
    float VOffset,
    bool Bold,
    bool Italic,
    string? Atlas = null,
    string? SpriteName = null,
    int SpriteIndex = -1,
    float Advance = 0f)
{
    /// <summary>A sprite tag that names no atlas uses the default one.</summary>
    public bool UsesDefaultAtlas => Kind == TextRunKind.Sprite && Atlas == null;
}
