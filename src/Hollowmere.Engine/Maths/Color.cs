/*
 * Holds an immutable RGBA colour and converts it to and from HTML-style text. Neither the
 * constructor nor the arithmetic clamps, so sums and products can leave 0 to 1 until ToHex clamps
 * them for output. TryParseHtml sends text without a leading # to the name table and reads the
 * rest as hex digits, whose count selects the layout. Hex wraps it for callers that want an
 * exception instead of a false result.
 */
using System.Globalization;
using System.Numerics;

namespace Hollowmere.Engine.Maths;

/// <summary>A colour of four floats from 0 to 1, in the gamma space designers pick colours in.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathx.Clamp01(t));

    /// <summary>
    /// A t outside 0 to 1 extrapolates: from 0 to 1 at t = 1.5 a channel becomes 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA", or a colour name ("red", "white", …).</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        // Set first so that each failing hex path leaves Clear in the out parameter.
        color = Clear;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#') return TryNamed(text, out color);
        var hex = text.AsSpan(1);
        // AllowHexSpecifier alone refuses signs, spaces and a 0x prefix; a lone # fails too,
        // having no digits.
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        switch (hex.Length)
        {
            // Dividing a digit by 15 equals doubling it: 8 / 15 is the same as 0x88 / 255.
            case 3: color = new Color(((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f); return true;
            case 4: color = new Color(((v >> 12) & 0xF) / 15f, ((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f); return true;
            // The byte casts drop the higher channels: for FF8000, v >> 8 is 0xFF80 and the cast
            // keeps 0x80.
            case 6: color = FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v); return true;
            case 8: color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v); return true;
            default: return false;
        }
    }

    /// <summary>Parses a "#RRGGBB" colour and throws on anything else; for colours written in code.</summary>
    public static Color Hex(string text) =>
        TryParseHtml(text, out var c) ? c : throw new FormatException($"'{text}' is not an HTML colour.");

    private static bool TryNamed(string name, out Color color)
    {
        // Invariant lower-casing keeps names matching under cultures with other casing rules, such
        // as the Turkish I.
        color = name.ToLowerInvariant() switch
        {
            "red" => Red,
            "green" => Green,
            "blue" => Blue,
            "white" => White,
            "black" => Black,
            "yellow" => Yellow,
            "cyan" => new Color(0f, 1f, 1f),
            "magenta" => new Color(1f, 0f, 1f),
            "grey" or "gray" => Gray,
            "orange" => new Color(1f, 0.5f, 0f),
            "purple" => new Color(0.5f, 0f, 0.5f),
            "clear" => Clear,
            _ => new Color(-1f, -1f, -1f, -1f),
        };
        // Negative red marks an unknown name; no named colour has one, so this test is enough.
        if (color.R < 0f) { color = Clear; return false; }
        return true;
    }

    /// <summary>
    /// Alpha is written only below 1, so an opaque orange (1, 0.5, 0) gives #FF8000 and a
    /// half-transparent one #FF800080.
    /// </summary>
    public string ToHex() =>
        $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}{(A < 1f ? ToByte(A).ToString("X2", CultureInfo.InvariantCulture) : "")}";

    private static int ToByte(float v) => (int)MathF.Round(Mathx.Clamp01(v) * 255f);
}
