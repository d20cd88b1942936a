namespace Hollowmere.Engine.UI;

/// <summary>A stand-in font where every character is the same width; used headless and in tests.</summary>
public sealed class MonospaceTextMeasurer : ITextMeasurer
{
    public static readonly MonospaceTextMeasurer Instance = new();

    /// <summary>Width of a character in em.</summary>
    public float AdvanceEm { get; init; } = 0.5f;

    /// <summary>Extra width of a bold character in em.</summary>
    public float BoldExtraEm { get; init; } = 0.05f;

    public float LineHeightEm { get; init; } = 1.2f;

    public float Measure(ReadOnlySpan<char> text, float size, bool bold) => text.Length * size * (AdvanceEm + (bold ? BoldExtraEm : 0f));

    public float LineHeight(float size) => size * LineHeightEm;
}
