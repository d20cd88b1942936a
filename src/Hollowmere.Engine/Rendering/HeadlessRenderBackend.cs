using System.Numerics;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// A backend with no window: it keeps what the last frame would have drawn, in order, so tests
/// can check culling, queues and shader values. Text is measured as if every character were
/// half the line height wide. Like a GPU backend it marks the meshes it drew as uploaded and frees
/// them when their last renderer lets go, so tests can follow a mesh's buffers.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    public readonly record struct DrawnText(string Text, Vector2 TopLeft, float Size, Color Color);
    public readonly record struct FilledRect(Vector2 BottomLeft, Vector2 Size, Color Color);

    private readonly List<DrawItem> _draws = new();
    private readonly List<DrawnText> _texts = new();
    private readonly List<FilledRect> _rects = new();
    private readonly List<int> _batches = new();
    private readonly HashSet<Mesh> _uploaded = new();
    private readonly List<Mesh> _released = new();
    private static readonly object Uploaded = new();
    private readonly Action<Mesh> _release;

    public HeadlessRenderBackend(int width = Screen.DEFAULT_WIDTH, int height = Screen.DEFAULT_HEIGHT)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        _release = Release;
    }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>The meshes of the last frame, in draw order.</summary>
    public IReadOnlyList<DrawItem> Draws => _draws;
    public IReadOnlyList<DrawnText> Texts => _texts;
    public IReadOnlyList<FilledRect> Rects => _rects;

    /// <summary>The size of each group the last frame drew, in draw order (one GPU draw each).</summary>
    public IReadOnlyList<int> Batches => _batches;

    /// <summary>Meshes that have buffers now: drawn at least once and not released since.</summary>
    public IReadOnlyCollection<Mesh> UploadedMeshes => _uploaded;

    /// <summary>Every mesh whose buffers were freed, in order.</summary>
    public IReadOnlyList<Mesh> ReleasedMeshes => _released;

    /// <summary>The scene values of the last frame; null when it had no camera.</summary>
    public SceneView? LastScene { get; private set; }
    public int FrameCount { get; private set; }

    public void BeginFrame()
    {
        _draws.Clear();
        _texts.Clear();
        _rects.Clear();
        _batches.Clear();
        LastScene = null;
        LastClear = null;
    }

    /// <summary>The colour the last frame was cleared to.</summary>
    public Color? LastClear { get; private set; }

    public void Clear(Color color) => LastClear = color;
    public void BeginScene(in SceneView view)
    {
        LastScene = view;
        Mesh.TakeUnused(_release);
    }

    public void DrawBatch(ReadOnlySpan<DrawItem> items)
    {
        _batches.Add(items.Length);
        foreach (ref readonly var item in items)
        {
            _draws.Add(item);
            Prepare(item.Mesh);
        }
    }

    public void Prepare(Mesh mesh)
    {
        mesh.BackendHandle ??= Uploaded;
        _uploaded.Add(mesh);
    }

    private void Release(Mesh mesh)
    {
        if (!_uploaded.Remove(mesh)) return;
        mesh.BackendHandle = null;
        _released.Add(mesh);
    }
    public void EndScene() { }

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color) =>
        _texts.Add(new DrawnText(text.ToString(), topLeft, size, color));

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);

    public void FillRect(Vector2 bottomLeft, Vector2 size, Color color, float cornerRadius = 0f) => _rects.Add(new FilledRect(bottomLeft, size, color));

    public void EndFrame() => FrameCount++;

    /// <summary>Whether the renderer's object was drawn in the last frame.</summary>
    public bool Drew(MeshRenderer renderer)
    {
        for (int i = 0; i < _draws.Count; i++)
            if (_draws[i].Renderer == renderer) return true;
        return false;
    }
}
