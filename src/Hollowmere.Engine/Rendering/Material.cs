using System.Numerics;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader by name, a colour that tints the vertex colours, an emissive
/// colour added on top, a render queue and keywords. Renderers share materials by reference, so
/// changing a shared material changes every renderer using it; <see cref="Material(Material)"/>
/// makes an independent copy (for example the same look with another shader).
/// </summary>
public sealed class Material
{
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private string _shader;

    public Material(string name, string shader = Shaders.LIT)
    {
        Name = name;
        _shader = CheckShader(shader);
    }

    /// <summary>A copy with its own colours, queue, keywords and values.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        _shader = source._shader;
        Color = source.Color;
        InnerColor = source.InnerColor;
        InnerRecolor = source.InnerRecolor;
        EmissionColor = source.EmissionColor;
        RenderQueue = source.RenderQueue;
        DrawnAtLowQuality = source.DrawnAtLowQuality;
        _keywords.UnionWith(source._keywords);
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
    }

    public string Name { get; set; }

    public string Shader
    {
        get => _shader;
        set => _shader = CheckShader(value);
    }

    /// <summary>Multiplies the vertex colours; with the masked shader, the look outside the radius. Alpha below 1 needs a transparent queue to blend.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// With the masked shader, the look inside the radius (see <see cref="InnerRecolor"/>). Clear
    /// by default, so a masked material shows its surface outside the radius only; a corrupted
    /// variant does the opposite with a clear <see cref="Color"/>.
    /// </summary>
    public Color InnerColor { get; set; } = Color.Clear;

    /// <summary>
    /// How the inner look uses <see cref="InnerColor"/>: 1 repaints the surface in that colour,
    /// keeping only the vertex colours' brightness (grass turning violet); 0 tints the vertex
    /// colours like <see cref="Color"/> does (a corrupted model keeping its own colours).
    /// </summary>
    public float InnerRecolor { get; set; } = 1f;

    /// <summary>Added after lighting, so the surface glows (black: none).</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    public int RenderQueue { get; set; } = Rendering.RenderQueue.GEOMETRY;

    public bool IsTransparent => Rendering.RenderQueue.IsTransparent(RenderQueue);

    /// <summary>
    /// False for finishing touches (soft shadows, glows on the ground) that the low quality level
    /// leaves out: blended surfaces cost a software renderer twice what opaque ones do.
    /// </summary>
    public bool DrawnAtLowQuality { get; set; } = true;

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);
    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public Vector4 GetVector(string name, Vector4 fallback = default) => _vectors.TryGetValue(name, out var v) ? v : fallback;

    public override string ToString() => $"{Name} ({_shader})";

    private static string CheckShader(string shader) =>
        Shaders.IsKnown(shader) ? shader : throw new ArgumentException($"Unknown shader '{shader}'; the backends provide {Shaders.LIT}, {Shaders.MASKED} and {Shaders.UNLIT}.", nameof(shader));
}
