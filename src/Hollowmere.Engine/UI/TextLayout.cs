namespace Hollowmere.Engine.UI;

/// <summary>
/// Lays parsed rich text out in a box: words wrap greedily at spaces when a width is given,
/// sprites and spaces are unbreakable, every line is as tall as its tallest run and runs sit on a
/// shared bottom line, then lines are aligned in the box. Lists are reused between layouts.
/// </summary>
public sealed class TextLayout
{
    private readonly List<PlacedRun> _placed = new();
    private readonly List<float> _lineWidths = new();
    private readonly List<float> _lineHeights = new();
    private int _lineStartIndex;
    private float _x, _lineHeight;
    private int _line;

    public IReadOnlyList<PlacedRun> Placed => _placed;
    public int LineCount => _lineWidths.Count;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Sum of the line heights.</summary>
    public float Height { get; private set; }

    public float LineWidth(int line) => _lineWidths[line];
    public float LineHeight(int line) => _lineHeights[line];

    /// <summary>
    /// Lays out <paramref name="text"/>. <paramref name="wrapWidth"/> of 0 or less means no
    /// wrapping; <paramref name="characterSpacing"/> is in hundredths of an em per character;
    /// <paramref name="spriteAspect"/> gives the width over height of a sprite run (1 if none).
    /// </summary>
    public void Layout(RichText text, ITextMeasurer measurer, float wrapWidth, float boxWidth, float boxHeight,
        HorizontalAlign horizontal = HorizontalAlign.Left, VerticalAlign vertical = VerticalAlign.Top,
        float characterSpacing = 0f, bool bold = false, Func<TextRun, float>? spriteAspect = null)
    {
        _placed.Clear();
        _lineWidths.Clear();
        _lineHeights.Clear();
        _lineStartIndex = 0;
        _x = 0f;
        _lineHeight = 0f;
        _line = 0;
        bool wrap = wrapWidth > 0f;

        var runs = text.Runs;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            bool b = bold || run.Bold;
            float spacing = characterSpacing * run.Size / 100f;
            float height = measurer.LineHeight(run.Size);
            switch (run.Kind)
            {
                case TextRunKind.LineBreak:
                    _lineHeight = MathF.Max(_lineHeight, height);
                    EndLine();
                    break;
                case TextRunKind.Space:
                    Place(r, run.Start, 0, run.Advance, height, run.VOffset, wrap, wrapWidth);
                    break;
                case TextRunKind.Sprite:
                    float w = run.Size * (spriteAspect?.Invoke(run) ?? 1f);
                    Place(r, run.Start, run.Length, w + spacing, run.Size, run.VOffset, wrap, wrapWidth);
                    break;
                default:
                    PlaceWords(text, r, run, b, spacing, height, measurer, wrap, wrapWidth);
                    break;
            }
        }
        if (_placed.Count > _lineStartIndex || _lineWidths.Count == 0 || _x > 0f) EndLine();

        Width = 0f;
        Height = 0f;
        for (int i = 0; i < _lineWidths.Count; i++)
        {
            Width = MathF.Max(Width, _lineWidths[i]);
            Height += _lineHeights[i];
        }
        Align(boxWidth, boxHeight, horizontal, vertical);
    }

    private void PlaceWords(RichText text, int r, TextRun run, bool bold, float spacing, float height, ITextMeasurer measurer, bool wrap, float wrapWidth)
    {
        var chars = text.TextOf(run);
        int i = 0;
        while (i < chars.Length)
        {
            // A word and the spaces after it; the spaces may hang past the wrap width.
            int wordEnd = i;
            while (wordEnd < chars.Length && chars[wordEnd] != ' ') wordEnd++;
            int end = wordEnd;
            while (end < chars.Length && chars[end] == ' ') end++;
            var word = chars[i..wordEnd];
            float wordWidth = measurer.Measure(word, run.Size, bold) + spacing * word.Length;
            float fullWidth = measurer.Measure(chars[i..end], run.Size, bold) + spacing * (end - i);
            if (wrap && _x > 0f && _x + wordWidth > wrapWidth + 0.001f) EndLine();
            Add(r, run.Start + i, end - i, fullWidth, height, run.VOffset);
            i = end;
        }
    }

    private void Place(int r, int start, int length, float width, float height, float voffset, bool wrap, float wrapWidth)
    {
        if (wrap && _x > 0f && _x + width > wrapWidth + 0.001f) EndLine();
        Add(r, start, length, width, height, voffset);
    }

    private void Add(int r, int start, int length, float width, float height, float voffset)
    {
        // Y holds the run's height and offset until the line is closed.
        _placed.Add(new PlacedRun(r, start, length, _line, _x, voffset, width, height));
        _x += width;
        _lineHeight = MathF.Max(_lineHeight, height);
    }

    private void EndLine()
    {
        // Width without trailing spaces of the last text piece is close enough for alignment.
        _lineWidths.Add(_x);
        _lineHeights.Add(_lineHeight);
        _lineStartIndex = _placed.Count;
        _x = 0f;
        _lineHeight = 0f;
        _line++;
    }

    private void Align(float boxWidth, float boxHeight, HorizontalAlign horizontal, VerticalAlign vertical)
    {
        float top = vertical switch
        {
            VerticalAlign.Middle => (boxHeight - Height) / 2f,
            VerticalAlign.Bottom => boxHeight - Height,
            _ => 0f,
        };
        int p = 0;
        float lineTop = top;
        for (int line = 0; line < _lineWidths.Count; line++)
        {
            float lh = _lineHeights[line];
            float dx = horizontal switch
            {
                HorizontalAlign.Center => (boxWidth - _lineWidths[line]) / 2f,
                HorizontalAlign.Right => boxWidth - _lineWidths[line],
                _ => 0f,
            };
            for (; p < _placed.Count && _placed[p].Line == line; p++)
            {
                var pr = _placed[p];
                float y = lineTop + lh - pr.Height - pr.Y; // bottoms line up; a positive offset raises
                _placed[p] = pr with { X = pr.X + dx, Y = y };
            }
            lineTop += lh;
        }
    }
}
