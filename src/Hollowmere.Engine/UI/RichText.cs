/*
 * Turns label markup into a flat list of styled runs in one left-to-right scan. Parse looks for
 * line feeds and bracket pairs, TryTag and TryClose change the open styles, and AddRun stamps the
 * styles in force onto each run. A run holds a range of Source rather than its own text, and
 * TextLayout gets the characters back through TextOf. These methods share the style lists, the two
 * counters and the pending text start, so pending text has to be flushed before a style changes.
 */
using System.Globalization;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.UI;

/// <summary>
/// Parses the rich-text markup of the game's labels into <see cref="TextRun"/>s:
/// <c>&lt;size=48&gt;</c> (pixels, <c>150%</c>, <c>1.5em</c> or <c>+8</c>/<c>-8</c>),
/// <c>&lt;color=#RRGGBB&gt;</c> (or a colour name), <c>&lt;voffset=5&gt;</c>, <c>&lt;b&gt;</c>,
/// <c>&lt;i&gt;</c> with their closing tags; <c>&lt;br&gt;</c>; <c>&lt;space=0.2em&gt;</c>; and
/// inline sprites <c>&lt;sprite="atlas" name="icon"&gt;</c>, <c>&lt;sprite="atlas" index=2&gt;</c>,
/// <c>&lt;sprite=2&gt;</c>, <c>&lt;sprite name="icon"&gt;</c>. Tags nest. Anything that is not a
/// well-formed, known tag — an unclosed bracket, an unknown name, a bad value, a closing tag with
/// nothing open — stays in the text as written, so a typo shows on screen instead of failing.
/// </summary>
public sealed class RichText
{
    private readonly List<TextRun> _runs = new();
    /// <summary>
    /// The last entry of each style list is in force, and closing a tag uncovers the one before. An
    /// empty list falls back to the base size, no colour or a zero offset.
    /// </summary>
    private readonly List<float> _sizes = new();
    private readonly List<Color> _colors = new();
    private readonly List<float> _voffsets = new();
    /// <summary>
    /// Depths rather than flags: after two b tags the first closing tag only lowers _bold to 1, so
    /// the text stays bold.
    /// </summary>
    private int _bold, _italic;
    private float _baseSize;
    /// <summary>
    /// Start in Source of the text not yet given to a run. AddRun leaves it alone, so code that
    /// adds a non-text run must move it past the characters used.
    /// </summary>
    private int _textStart;

    public RichText() { }

    public RichText(string text, float baseSize = 36f) => Parse(text, baseSize);

    public string Source { get; private set; } = "";
    public float BaseSize => _baseSize;
    public IReadOnlyList<TextRun> Runs => _runs;

    /// <summary>
    /// Offsets count from the start of Source, so a run is meaningful only until the next parse.
    /// </summary>
    public ReadOnlySpan<char> TextOf(in TextRun run) => Source.AsSpan(run.Start, run.Length);

    /// <summary>The visible characters with tags removed and line breaks as '\n' (sprites and spaces are left out).</summary>
    public string PlainText
    {
        get
        {
            var sb = new System.Text.StringBuilder();
            foreach (var r in _runs)
            {
                if (r.Kind == TextRunKind.Text) sb.Append(TextOf(r));
                else if (r.Kind == TextRunKind.LineBreak) sb.Append('\n');
            }
            return sb.ToString();
        }
    }

    /// <summary>Parses <paramref name="text"/>, replacing the runs of any earlier parse.</summary>
    public void Parse(string? text, float baseSize)
    {
        Source = text ?? "";
        _baseSize = baseSize;
        _runs.Clear();
        _sizes.Clear();
        _colors.Clear();
        _voffsets.Clear();
        _bold = _italic = 0;
        _textStart = 0;

        var s = Source;
        int i = 0;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '\n')
            {
                FlushText(i);
                AddRun(TextRunKind.LineBreak, i, 1);
                _textStart = ++i;
                continue;
            }
            if (c == '<')
            {
                // A bracket pair is tried as a tag only if no other opening bracket lies between,
                // so a lone less-than sign before a real tag stays text and the scan still reaches
                // that tag. Quotes are not considered here, so a quoted value cannot contain
                // either bracket.
                int close = s.IndexOf('>', i + 1);
                int nextOpen = s.IndexOf('<', i + 1);
                if (close > i && (nextOpen < 0 || nextOpen > close))
                {
                    if (TryTag(s.AsSpan(i + 1, close - i - 1), i, i))
                    {
                        i = close + 1;
                        _textStart = i;
                        continue;
                    }
                }
            }
            i++;
        }
        FlushText(s.Length);
    }

    /// <summary>Takes the whole text as one plain run, tags and all.</summary>
    public void ParsePlain(string text, float baseSize)
    {
        // Parsing null clears the runs and styles of an earlier parse. Line feeds in the new text
        // stay inside its single run instead of becoming breaks.
        Parse(null, baseSize);
        Source = text;
        if (text.Length > 0) AddRun(TextRunKind.Text, 0, text.Length);
    }

    private float CurrentSize => _sizes.Count > 0 ? _sizes[^1] : _baseSize;

    private void FlushText(int end)
    {
        if (end > _textStart) AddRun(TextRunKind.Text, _textStart, end - _textStart);
        _textStart = end;
    }

    private void AddRun(TextRunKind kind, int start, int length, string? atlas = null, string? sprite = null, int index = -1, float advance = 0f)
    {
        // White is a filler when no colour tag is open; HasColor tells it apart from a tag that
        // asked for white.
        bool hasColor = _colors.Count > 0;
        _runs.Add(new TextRun(kind, start, length, CurrentSize, hasColor ? _colors[^1] : Color.White, hasColor,
            _voffsets.Count > 0 ? _voffsets[^1] : 0f, _bold > 0, _italic > 0, atlas, sprite, index, advance));
    }

    /// <summary>Applies a tag if it is well formed; the text before it is flushed with the old style first.</summary>
    private bool TryTag(ReadOnlySpan<char> body, int tagStart, int textEnd)
    {
        // A refusal must come before any flush or style change: Parse then moves on one character
        // with _textStart unmoved, and the tag joins the surrounding text.
        if (body.Length == 0) return false;
        if (body[0] == '/') return TryClose(body[1..].Trim(), textEnd);

        var attrs = new TagAttributes(body);
        if (!attrs.Ok) return false;
        var name = attrs.Name;

        if (Is(name, "br") && attrs.Count == 0 && attrs.Value == null)
        {
            FlushText(textEnd);
            // The run covers the whole tag; two is added for the brackets, so a body of br gives
            // length 4.
            AddRun(TextRunKind.LineBreak, tagStart, body.Length + 2);
            return true;
        }
        if (Is(name, "b") && attrs.Count == 0 && attrs.Value == null) { FlushText(textEnd); _bold++; return true; }
        if (Is(name, "i") && attrs.Count == 0 && attrs.Value == null) { FlushText(textEnd); _italic++; return true; }
        if (Is(name, "size") && attrs.Count == 0 && TrySize(attrs.Value, out float size))
        {
            FlushText(textEnd);
            _sizes.Add(size);
            return true;
        }
        if (Is(name, "color") && attrs.Count == 0 && Color.TryParseHtml(attrs.Value, out var color))
        {
            FlushText(textEnd);
            _colors.Add(color);
            return true;
        }
        if (Is(name, "voffset") && attrs.Count == 0 && TryLength(attrs.Value, out float offset))
        {
            FlushText(textEnd);
            _voffsets.Add(offset);
            return true;
        }
        if (Is(name, "space") && attrs.Count == 0 && TryLength(attrs.Value, out float space))
        {
            FlushText(textEnd);
            AddRun(TextRunKind.Space, tagStart, body.Length + 2, advance: space);
            return true;
        }
        if (Is(name, "sprite") && TrySprite(attrs, out var atlas, out var spriteName, out int index))
        {
            FlushText(textEnd);
            AddRun(TextRunKind.Sprite, tagStart, body.Length + 2, atlas, spriteName, index);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Each style closes on its own, so tags may overlap: opening b, then i, then closing b leaves
    /// italic on.
    /// </summary>
    private bool TryClose(ReadOnlySpan<char> name, int textEnd)
    {
        if (Is(name, "size")) return Pop(_sizes, textEnd);
        if (Is(name, "color")) return Pop(_colors, textEnd);
        if (Is(name, "voffset")) return Pop(_voffsets, textEnd);
        if (Is(name, "b") && _bold > 0) { FlushText(textEnd); _bold--; return true; }
        if (Is(name, "i") && _italic > 0) { FlushText(textEnd); _italic--; return true; }
        return false;
    }

    private bool Pop<T>(List<T> stack, int textEnd)
    {
        if (stack.Count == 0) return false;
        // Flushed before the removal because AddRun reads the last entry, and the text so far
        // belongs to it.
        FlushText(textEnd);
        stack.RemoveAt(stack.Count - 1);
        return true;
    }

    private bool TrySprite(in TagAttributes attrs, out string? atlas, out string? name, out int index)
    {
        atlas = null;
        name = null;
        index = -1;
        var v = attrs.Value;
        if (v != null)
        {
            // <sprite=2> is an index into the default atlas; <sprite="atlas" …> names the atlas.
            if (!attrs.ValueQuoted && int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int i)) index = i;
            else if (v.Length > 0) atlas = v;
            else return false;
        }
        // A repeated name, or an index when one is already set, falls through to the refusal, so
        // sprite=2 index=3 stays as text. The tint and color keys are accepted with any value but
        // leave the run unchanged.
        for (int k = 0; k < attrs.Count; k++)
        {
            var (key, value, quoted) = attrs[k];
            if (Is(key, "name") && !string.IsNullOrEmpty(value) && name == null) name = value;
            else if (Is(key, "index") && !quoted && value != null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int i) && index < 0) index = i;
            else if (Is(key, "tint") || Is(key, "color")) { }
            else return false;
        }
        // Exactly one of a name and an index picks the sprite.
        return (name != null) != (index >= 0);
    }

    private bool TrySize(string? value, out float size)
    {
        size = 0f;
        if (string.IsNullOrEmpty(value)) return false;
        var v = value.AsSpan().Trim();
        // With a base of 36 and an open size of 48, 150% and 1.5em both give 54 because they scale
        // the base, while +8 gives 56 and -8 gives 40 from the current size. The signed case must
        // come before the plain number, which would also accept the sign.
        if (v.EndsWith("%") && TryNumber(v[..^1], out float pct)) size = _baseSize * pct / 100f;
        else if (v.EndsWith("em", StringComparison.OrdinalIgnoreCase) && TryNumber(v[..^2], out float em)) size = _baseSize * em;
        else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase) && TryNumber(v[..^2], out float px)) size = px;
        else if ((v[0] == '+' || v[0] == '-') && TryNumber(v, out float delta)) size = CurrentSize + delta;
        else if (TryNumber(v, out float abs)) size = abs;
        else return false;
        // A relative size can reach zero or less, as -48 does at size 36; such a tag is refused.
        return size > 0f;
    }

    /// <summary>A length in pixels, or in em of the current size.</summary>
    private bool TryLength(string? value, out float length)
    {
        length = 0f;
        if (string.IsNullOrEmpty(value)) return false;
        var v = value.AsSpan().Trim();
        // Unlike in TrySize, em here follows the current size: 0.2em within size 48 is 9.6 pixels.
        // The result is fixed now, so a size tag opened later does not rescale it.
        if (v.EndsWith("em", StringComparison.OrdinalIgnoreCase) && TryNumber(v[..^2], out float em)) { length = em * CurrentSize; return true; }
        if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        return TryNumber(v, out length);
    }

    /// <summary>
    /// The invariant culture keeps 1.5 reading the same under any system locale, and the finite
    /// check refuses NaN, infinity and values too large for a float.
    /// </summary>
    private static bool TryNumber(ReadOnlySpan<char> s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool Is(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);
    private static bool Is(string? a, string b) => a != null && a.Equals(b, StringComparison.OrdinalIgnoreCase);
}
