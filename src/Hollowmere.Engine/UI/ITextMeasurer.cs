namespace Hollowmere.Engine.UI;

/// <summary>Measures text in a font; the renderer supplies one for its real font.</summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of the characters at a font size, without extra character spacing.</summary>
    float Measure(ReadOnlySpan<char> text, float size, bool bold);

    /// <summary>The distance between baselines of two lines at a font size.</summary>
    float LineHeight(float size);
}
