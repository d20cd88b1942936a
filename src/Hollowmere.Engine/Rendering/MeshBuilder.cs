using System.Numerics;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// Collects faceted triangles and turns them into a <see cref="Mesh"/>. Every added vertex goes
/// through <see cref="Transform"/>, so shapes can be placed, turned and scaled as they are added;
/// a whole scenery group can be merged into one mesh this way. Faces take <see cref="Color"/>, or
/// <see cref="TopColor"/> when they face mostly upward (grass on a rock, snow on a roof).
/// The shape methods live in <c>MeshBuilder.Shapes.cs</c>.
/// </summary>
public sealed partial class MeshBuilder
{
    private readonly List<Vector3> _positions = new(256);
    private readonly List<Vector3> _normals = new(256);
    private readonly List<Color> _colors = new(256);
    private readonly List<int> _subMeshStarts = new() { 0 };

    public Color Color { get; set; } = Color.White;

    /// <summary>When set, faces whose normal points up by more than <see cref="TopThreshold"/> get this colour.</summary>
    public Color? TopColor { get; set; }

    public float TopThreshold { get; set; } = 0.6f;

    /// <summary>Applied to every vertex added (row-vector convention, <c>v * M</c>).</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    public int VertexCount => _positions.Count;

    /// <summary>Sets <see cref="Transform"/> from a position, rotation and scale.</summary>
    public MeshBuilder Place(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    public MeshBuilder Place(Vector3 position, float yawDegrees = 0f, float scale = 1f) =>
        Place(position, Quat.Euler(0f, yawDegrees, 0f), new Vector3(scale));

    public MeshBuilder ResetPlacement()
    {
        Transform = Matrix4x4.Identity;
        return this;
    }

    /// <summary>Starts a new sub-mesh, drawn with the renderer's next material slot.</summary>
    public void BeginSubMesh()
    {
        if (_positions.Count != _subMeshStarts[^1]) _subMeshStarts.Add(_positions.Count);
    }

    /// <summary>Adds a triangle wound clockwise seen from its front; its flat normal follows from the winding.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        a = Vector3.Transform(a, Transform);
        b = Vector3.Transform(b, Transform);
        c = Vector3.Transform(c, Transform);
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (IsSliver(len, a, b, c)) return; // degenerate, e.g. the tip of a cone
        n /= len;
        var col = TopColor is { } top && n.Y > TopThreshold ? top : Color;
        Add(a, b, c, n, col, col, col);
    }

    /// <summary>
    /// Adds a triangle wound clockwise seen from its front but lit as if it faced
    /// <paramref name="normal"/>: a filler that should shade like the surface it patches.
    /// </summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        a = Vector3.Transform(a, Transform);
        b = Vector3.Transform(b, Transform);
        c = Vector3.Transform(c, Transform);
        if (IsSliver(Vector3.Cross(b - a, c - a).Length(), a, b, c) || normal.LengthSquared() < 1e-12f) return;
        var n = Vector3.Normalize(Vector3.TransformNormal(normal, Transform));
        Add(a, b, c, n, Color, Color, Color);
    }

    /// <summary>Adds a triangle with a colour per corner (gradients such as the soft shadow blob).</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color ca, Color cb, Color cc)
    {
        a = Vector3.Transform(a, Transform);
        b = Vector3.Transform(b, Transform);
        c = Vector3.Transform(c, Transform);
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (IsSliver(len, a, b, c)) return;
        Add(a, b, c, n / len, ca, cb, cc);
    }

    /// <summary>
    /// Adds a triangle whose front faces away from <paramref name="inside"/> (in the untransformed
    /// space of the call), whatever order the corners come in. Shapes use it so that winding
    /// mistakes cannot turn faces inside out.
    /// </summary>
    public void AddTriangleFacingAway(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        var centroid = (a + b + c) / 3f;
        if (Vector3.Dot(n, centroid - inside) < 0f) AddTriangle(a, c, b);
        else AddTriangle(a, b, c);
    }

    /// <summary>A quad a-b-c-d, clockwise seen from the front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Copies every triangle of <paramref name="mesh"/>, placed by <paramref name="transform"/> and then by <see cref="Transform"/>.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform)
    {
        var m = transform * Transform;
        bool mirrored = m.GetDeterminant() < 0f;
        var pos = mesh.Positions;
        var col = mesh.Colors;
        for (int i = 0; i < pos.Length; i += 3)
        {
            // A mirroring transform flips the winding, so swap two corners to keep the front.
            int ib = mirrored ? i + 2 : i + 1, ic = mirrored ? i + 1 : i + 2;
            var a = Vector3.Transform(pos[i], m);
            var b = Vector3.Transform(pos[ib], m);
            var c = Vector3.Transform(pos[ic], m);
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (IsSliver(len, a, b, c)) continue;
            Add(a, b, c, n / len, col[i], col[ib], col[ic]);
        }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name, _positions.ToArray(), _normals.ToArray(), _colors.ToArray());
        if (_subMeshStarts.Count > 1)
        {
            var starts = new List<int>(_subMeshStarts);
            if (starts[^1] == _positions.Count) starts.RemoveAt(starts.Count - 1);
            mesh.SetSubMeshes(starts.ToArray());
        }
        return mesh;
    }

    /// <summary>Empties the builder for the next mesh; colour and placement stay.</summary>
    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _subMeshStarts.Clear();
        _subMeshStarts.Add(0);
    }

    /// <summary>
    /// A triangle too thin to have a trustworthy normal (a pole of a sphere, where two corners
    /// meet up to rounding): its area is tiny against its size.
    /// </summary>
    private static bool IsSliver(float crossLength, Vector3 a, Vector3 b, Vector3 c) =>
        crossLength <= 1e-5f * ((b - a).LengthSquared() + (c - a).LengthSquared() + (c - b).LengthSquared()) || crossLength < 1e-12f;

    private void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 n, Color ca, Color cb, Color cc)
    {
        _positions.Add(a); _positions.Add(b); _positions.Add(c);
        _normals.Add(n); _normals.Add(n); _normals.Add(n);
        _colors.Add(ca); _colors.Add(cb); _colors.Add(cc);
    }
}
