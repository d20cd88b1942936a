using Hollowmere.Engine.UI;

namespace Hollowmere.Desktop;

/// <summary>Measures UI text in the font the window draws it with, so layout and glyphs agree.</summary>
internal sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly FontCache _fonts;

    public FontTextMeasurer(FontCache fonts) => _fonts = fonts;

    public float Measure(ReadOnlySpan<char> text, float size, bool bold) => text.IsEmpty ? 0f : _fonts.Measure(text, size).X;

    public float LineHeight(float size) => size;
}
