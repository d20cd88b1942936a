using System.Numerics;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// What the engine asks of whatever draws: the window's GPU renderer, or the headless recorder
/// that tests read. A frame is <see cref="BeginFrame"/>, <see cref="Clear"/>, optionally one scene
/// (<see cref="BeginScene"/>, meshes, <see cref="EndScene"/>), then 2D (text and rectangles, in
/// pixels from the bottom left, y up), then <see cref="EndFrame"/>.
/// </summary>
public interface IRenderBackend
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    void BeginFrame();

    /// <summary>Fills the whole screen with one colour (the camera's background, or black with no camera).</summary>
    void Clear(Color color);

    /// <summary>Sets the camera, light, fog and global shader values for the meshes that follow.</summary>
    void BeginScene(in SceneView view);

    /// <summary>
    /// Draws a group of items that share mesh, sub-mesh, shader and queue, each with its own
    /// placement and colours (one instanced draw on the GPU). Groups come in draw order: opaque
    /// queues first, grouped by shader and mesh, then transparent items back to front.
    /// </summary>
    void DrawBatch(ReadOnlySpan<DrawItem> items);

    void EndScene();

    /// <summary>Uploads a mesh that is not drawn yet, so that its first appearance costs nothing then.</summary>
    void Prepare(Mesh mesh);

    /// <summary>One line of text whose top-left corner is at <paramref name="topLeft"/> (pixels, y up); size is the line height in pixels.</summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color);

    /// <summary>The width and height in pixels that <see cref="DrawText"/> would cover.</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, float size);

    /// <summary>A filled rectangle from its bottom-left corner (pixels, y up), with corners rounded by <paramref name="cornerRadius"/> pixels.</summary>
    void FillRect(Vector2 bottomLeft, Vector2 size, Color color, float cornerRadius = 0f);

    void EndFrame();
}
