using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.UI;

/// <summary>
/// A label: rich text in a font size, bold, character spacing (hundredths of an em), alignment
/// and optional word wrap at its rectangle's width. Parsing and layout happen when something that
/// affects them changes, not every frame. The measurer is the renderer's font; headless it is a
/// monospace stand-in. Unlike images, labels do not catch pointer hits unless told to.
/// </summary>
public sealed class UiText : UiGraphic
{
    private static readonly Func<TextRun, float> SpriteAspect = static run => SpriteAtlasLibrary.Resolve(run)?.Aspect ?? 1f;

    private readonly RichText _parsed = new();
    private readonly TextLayout _layout = new();
    private readonly TextLayout _probe = new();
    private bool _preferredDirty = true;
    private ITextMeasurer? _preferredWith;
    private (float Width, float Height) _preferred;
    private string _text = "";
    private float _fontSize = 36f;
    private bool _bold;
    private float _spacing;
    private HorizontalAlign _horizontal;
    private VerticalAlign _vertical;
    private bool _wrap = true;
    private bool _richText = true;
    private bool _parseDirty = true;
    private bool _layoutDirty = true;
    private UiRect _laidOutFor;
    private ITextMeasurer? _laidOutWith;

    public UiText() => RaycastTarget = false;

    /// <summary>The font's measurer; the renderer replaces the monospace stand-in.</summary>
    public static ITextMeasurer Measurer
    {
        get => World.Current.Service<FontMeasurer>().Measurer;
        set
        {
            World.Current.Service<FontMeasurer>().Measurer = value;
            UiLayoutClock.Tick(World.Current);
        }
    }

    // The measurer belongs to the world whose window has the fonts.
    private sealed class FontMeasurer
    {
        public ITextMeasurer Measurer = MonospaceTextMeasurer.Instance;
    }

    public string Text { get => _text; set => SetParse(ref _text, value ?? ""); }
    public float FontSize { get => _fontSize; set => SetParse(ref _fontSize, MathF.Max(1f, value)); }
    public bool RichTextEnabled { get => _richText; set => SetParse(ref _richText, value); }
    public bool Bold { get => _bold; set => SetLayout(ref _bold, value); }
    public float CharacterSpacing { get => _spacing; set => SetLayout(ref _spacing, value); }
    public HorizontalAlign HorizontalAlign { get => _horizontal; set => SetLayout(ref _horizontal, value); }
    public VerticalAlign VerticalAlign { get => _vertical; set => SetLayout(ref _vertical, value); }
    public bool WordWrap { get => _wrap; set => SetLayout(ref _wrap, value); }

    /// <summary>The parsed runs of the text (one plain run when rich text is off).</summary>
    public RichText Parsed
    {
        get
        {
            if (_parseDirty)
            {
                if (_richText) _parsed.Parse(_text, _fontSize);
                else _parsed.ParsePlain(_text, _fontSize);
                _parseDirty = false;
                _layoutDirty = true;
            }
            return _parsed;
        }
    }

    /// <summary>The runs placed in the current rectangle, laid out again only when text, style or size changed.</summary>
    public TextLayout Layout
    {
        get
        {
            var parsed = Parsed;
            var rect = Rect.Rect;
            if (_layoutDirty || rect != _laidOutFor || !ReferenceEquals(_laidOutWith, Measurer))
            {
                _layout.Layout(parsed, Measurer, _wrap ? rect.Width : 0f, rect.Width, rect.Height, _horizontal, _vertical, _spacing, _bold, SpriteAspect);
                _laidOutFor = rect;
                _laidOutWith = Measurer;
                _layoutDirty = false;
            }
            return _layout;
        }
    }

    /// <summary>Width and height the text wants without wrapping.</summary>
    public (float Width, float Height) PreferredSize
    {
        get
        {
            var parsed = Parsed;
            if (_preferredDirty || !ReferenceEquals(_preferredWith, Measurer))
            {
                _probe.Layout(parsed, Measurer, 0f, 0f, 0f, characterSpacing: _spacing, bold: _bold, spriteAspect: SpriteAspect);
                _preferred = (_probe.Width, _probe.Height);
                _preferredWith = Measurer;
                _preferredDirty = false;
            }
            return _preferred;
        }
    }

    private void SetParse<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _parseDirty = true;
        _preferredDirty = true;
        TellLayouts();
    }

    private void SetLayout<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _layoutDirty = true;
        _preferredDirty = true;
        TellLayouts();
    }

    private void TellLayouts() => UiLayoutClock.Tick(this);
}
