using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// One line of text on the screen, placed by an anchor on the screen (0..1, from the bottom left)
/// plus a pixel offset, and a pivot on the text (0..1). The text lives in a reusable buffer:
/// <see cref="SetText"/> copies characters in, so a label that changes every frame allocates nothing.
/// </summary>
public sealed class ScreenLabel : Component
{
    private static List<ScreenLabel> Live => World.Current.Service<EnabledList<ScreenLabel>>().Items;
    private char[] _buffer = new char[64];
    private int _length;

    public Vector2 Anchor { get; set; } = new(0.5f, 1f);
    public Vector2 Pivot { get; set; } = new(0.5f, 1f);
    public Vector2 Offset { get; set; } = new(0f, -16f);

    /// <summary>Line height in pixels.</summary>
    public float Size { get; set; } = 28f;
    public Color Color { get; set; } = Color.White;

    /// <summary>A dark copy drawn behind, offset down-right, so the text reads over any ground.</summary>
    public Color? ShadowColor { get; set; } = new Color(0f, 0f, 0f, 0.45f);

    public string Text
    {
        get => new(_buffer, 0, _length);
        set => SetText(value);
    }

    public ReadOnlySpan<char> TextSpan => _buffer.AsSpan(0, _length);

    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.Length > _buffer.Length) _buffer = new char[Math.Max(text.Length, _buffer.Length * 2)];
        text.CopyTo(_buffer);
        _length = text.Length;
    }

    public static IReadOnlyList<ScreenLabel> EnabledLabels => Live;

    internal void Draw(IRenderBackend backend)
    {
        if (_length == 0) return;
        var text = TextSpan;
        var size = backend.MeasureText(text, Size);
        var screen = new Vector2(backend.ScreenWidth, backend.ScreenHeight);
        var bottomLeft = Anchor * screen + Offset - Pivot * size;
        var topLeft = new Vector2(MathF.Round(bottomLeft.X), MathF.Round(bottomLeft.Y + size.Y));
        if (ShadowColor is { } shadow) backend.DrawText(text, topLeft + new Vector2(2f, -2f), Size, shadow);
        backend.DrawText(text, topLeft, Size, Color);
    }

    protected override void OnEnable() => World.Service<EnabledList<ScreenLabel>>().Add(this);
    protected override void OnDisable() => World.Service<EnabledList<ScreenLabel>>().Remove(this);
}
