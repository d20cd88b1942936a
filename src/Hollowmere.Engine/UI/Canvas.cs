using System.Numerics;
using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.UI;

/// <summary>
/// The root of a UI tree. A screen canvas scales its reference resolution to the screen the way
/// designers expect: the scale factor blends, in log space, between matching the width (0) and
/// the height (1). Its space has the origin at the bottom left of the screen and y up. A world
/// canvas lays its rectangle in its object's XY plane; billboarding is the game's business.
/// </summary>
public sealed class Canvas : Component
{
    private static List<Canvas> ActiveList => World.Current.Service<EnabledList<Canvas>>().Items;

    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpace;
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private float _matchWidthOrHeight = 0.5f;

    // The canvas's size is the root of every size under it, so these tell the layouts.
    public CanvasRenderMode RenderMode { get => _renderMode; set => UiLayoutClock.Set(this, ref _renderMode, value); }

    /// <summary>The screen size the layout was designed for; zero means one unit per pixel.</summary>
    public Vector2 ReferenceResolution { get => _referenceResolution; set => UiLayoutClock.Set(this, ref _referenceResolution, value); }

    /// <summary>0 matches the width, 1 the height, in between blends.</summary>
    public float MatchWidthOrHeight { get => _matchWidthOrHeight; set => UiLayoutClock.Set(this, ref _matchWidthOrHeight, value); }

    /// <summary>Higher orders are drawn later and are hit first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Enabled canvases in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> Active => ActiveList;

    public RectTransform Rect => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Screen pixels per canvas unit (1 for world canvases).</summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace) return 1f;
            var screen = UiScreen.Size;
            var reference = ReferenceResolution;
            if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
            float w = MathF.Log2(screen.X / reference.X), h = MathF.Log2(screen.Y / reference.Y);
            return MathF.Pow(2f, w + (h - w) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        }
    }

    /// <summary>The canvas's size in its own units: the screen over the scale factor, or the root rectangle of a world canvas.</summary>
    public Vector2 Size => RenderMode == CanvasRenderMode.ScreenSpace ? UiScreen.Size / ScaleFactor : Rect.SizeDelta;

    /// <summary>Converts a screen point (pixels, y up) to canvas space; false when a world canvas is not in front of the camera.</summary>
    public bool ScreenToCanvas(Vector2 screen, out Vector2 canvasPoint)
    {
        if (RenderMode == CanvasRenderMode.ScreenSpace)
        {
            canvasPoint = screen / ScaleFactor;
            return true;
        }
        canvasPoint = default;
        var projector = UiScreen.Projector;
        if (projector == null || !projector.ScreenPointToRay(screen, out var origin, out var dir)) return false;
        return RayToCanvas(origin, dir, out canvasPoint);
    }

    /// <summary>Where the camera's ray through a screen point meets this world canvas, in canvas space; the hit test finds the ray once for every canvas.</summary>
    internal bool RayToCanvas(Vector3 origin, Vector3 dir, out Vector2 canvasPoint)
    {
        canvasPoint = default;
        // A canvas scaled to nothing (a world button popped shut) has no inverse: nothing on it can be hit.
        var scale = Transform.LossyScale;
        if (MathF.Abs(scale.X * scale.Y) < 1e-12f) return false;
        var normal = Transform.Forward;
        float denom = Vector3.Dot(dir, normal);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = Vector3.Dot(Transform.Position - origin, normal) / denom;
        if (t < 0f) return false;
        var local = Transform.InverseTransformPoint(origin + dir * t);
        canvasPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>A canvas-space point as a world point (screen canvases: pixels on the z = 0 plane).</summary>
    public Vector3 CanvasToWorld(Vector2 canvasPoint) => RenderMode == CanvasRenderMode.WorldSpace
        ? Transform.TransformPoint(new Vector3(canvasPoint, 0f))
        : new Vector3(canvasPoint * ScaleFactor, 0f);

    protected override void Awake() => _ = Rect;

    protected override void OnEnable() => World.Service<EnabledList<Canvas>>().Add(this);

    protected override void OnDisable() => World.Service<EnabledList<Canvas>>().Remove(this);
}
