using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.UI;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward (+z). Screen points are in pixels
/// with the origin at the bottom left and y growing upward; their z is the distance along the
/// view direction. The first enabled camera is <see cref="Main"/>; it is also what world-space
/// canvases are hit through. A <see cref="Cameras.CameraBrain"/> on the same object sets the field
/// of view along with the pose.
/// </summary>
public sealed class Camera : Component, IScreenProjector
{
    private static List<Camera> Live => World.Current.Service<EnabledList<Camera>>().Items;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 38f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 200f;

    /// <summary>What the screen is cleared to before the scene is drawn.</summary>
    public Color BackgroundColor { get; set; } = Color.Hex("#1F6E8C");

    public static Camera? Main => Live.Count > 0 ? Live[0] : null;

    public float Aspect => (float)Screen.Width / Screen.Height;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>View space (x right, y up, z forward) to OpenGL clip space, in the row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float f = 1f / MathF.Tan(FieldOfView * Quat.DEG_TO_RAD * 0.5f);
            float n = NearClip, far = FarClip;
            return new Matrix4x4(
                f / Aspect, 0f, 0f, 0f,
                0f, f, 0f, 0f,
                0f, 0f, (far + n) / (far - n), 1f,
                0f, 0f, -2f * far * n / (far - n), 0f);
        }
    }

    /// <summary>View then projection; kept until the camera moves or its lens or the screen changes (many points go through it each frame).</summary>
    public Matrix4x4 ViewProjectionMatrix
    {
        get
        {
            Screen.GetSize(out int width, out int height);
            return ViewProjection(width, height);
        }
    }

    private Matrix4x4 ViewProjection(int width, int height)
    {
        var t = Transform;
        // Reading the pose leaves the transform clean, so any later move raises its version.
        _ = t.Position;
        if (t.Version != _vpVersion || FieldOfView != _vpFieldOfView || NearClip != _vpNear || FarClip != _vpFar || width != _vpWidth || height != _vpHeight)
        {
            _viewProjection = ViewMatrix * ProjectionMatrix;
            _vpVersion = t.Version;
            _vpFieldOfView = FieldOfView;
            _vpNear = NearClip;
            _vpFar = FarClip;
            _vpWidth = width;
            _vpHeight = height;
        }
        return _viewProjection;
    }

    private Matrix4x4 _viewProjection;
    private int _vpVersion = -1, _vpWidth, _vpHeight;
    private float _vpFieldOfView, _vpNear, _vpFar;

    public Frustum Frustum => new(ViewProjectionMatrix);

    public bool IsVisible(Vector3 worldPoint) => Frustum.Contains(worldPoint);

    public bool IsVisible(in Bounds worldBounds) => Frustum.Intersects(worldBounds);

    /// <summary>Pixels from the bottom left; z is the depth in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Screen.GetSize(out int width, out int height);
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection(width, height));
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f * width, (clip.Y / w + 1f) * 0.5f * height, clip.W);
    }

    /// <summary>The point at depth <c>screen.Z</c> in front of the camera under the pixel (<c>screen.X</c>, <c>screen.Y</c>).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        ScreenPointToRay(new Vector2(screen.X, screen.Y), out var origin, out var dir);
        float along = Vector3.Dot(dir, Transform.Forward);
        return origin + dir * (screen.Z / MathF.Max(along, 1e-6f));
    }

    /// <summary>The ray from the camera through a pixel: origin on the camera, unit direction.</summary>
    public void ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction)
    {
        float f = MathF.Tan(FieldOfView * Quat.DEG_TO_RAD * 0.5f);
        float x = (screen.X / Screen.Width * 2f - 1f) * f * Aspect;
        float y = (screen.Y / Screen.Height * 2f - 1f) * f;
        origin = Transform.Position;
        direction = Vector3.Normalize(Vector3.Transform(new Vector3(x, y, 1f), Transform.Rotation));
    }

    bool IScreenProjector.ScreenPointToRay(Vector2 screenPoint, out Vector3 origin, out Vector3 direction)
    {
        ScreenPointToRay(screenPoint, out origin, out direction);
        return true;
    }

    protected override void OnEnable()
    {
        World.Service<EnabledList<Camera>>().Add(this);
        UiScreen.Projector = Main;
    }

    protected override void OnDisable()
    {
        World.Service<EnabledList<Camera>>().Remove(this);
        UiScreen.Projector = Main;
    }
}
