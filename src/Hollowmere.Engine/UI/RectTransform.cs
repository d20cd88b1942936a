using System.Numerics;
using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.UI;

/// <summary>
/// A UI rectangle placed against its parent's rectangle: the anchors mark fractions of the parent
/// (equal anchors make a point, different ones a stretching box), the size delta is added to the
/// anchored box, and the anchored position moves the pivot from its anchor point. Scale comes from
/// the object's transform. Everything is computed on demand in canvas space (y up); rotation is
/// for drawing only and is not part of hit-testing.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = Half, _anchorMax = Half, _pivot = Half, _sizeDelta = new(100f, 100f), _anchoredPosition;

    public Vector2 AnchorMin { get => _anchorMin; set => SetLayoutInput(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => SetLayoutInput(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => SetLayoutInput(ref _pivot, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => SetLayoutInput(ref _sizeDelta, value); }

    /// <summary>Moves the rectangle without changing any size, so only a layout group's own children tell the layouts.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            if (_anchoredPosition == value) return;
            _anchoredPosition = value;
            if (ParentLaysOut) UiLayoutClock.Tick(this);
        }
    }

    private void SetLayoutInput(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        UiLayoutClock.Tick(this);
    }

    /// <summary>The nearest canvas at or above this object.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>The parent's rectangle; none at a canvas root.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            RefreshLinks();
            return _parentRect;
        }
    }

    private bool IsRoot
    {
        get
        {
            RefreshLinks();
            return _parentRect == null;
        }
    }

    /// <summary>Whether a layout group on the parent places this rectangle.</summary>
    private bool ParentLaysOut
    {
        get
        {
            RefreshLinks();
            return _parentLaysOut;
        }
    }

    /// <summary>The canvas on this very object, if any.</summary>
    private Canvas? OwnCanvas
    {
        get
        {
            RefreshLinks();
            return _ownCanvas;
        }
    }

    // Sizes and mappings walk up the parents many times a frame (layout, hit tests, drawing), so the
    // links are looked up once and kept until the parent or a component on either object changes.
    private Transform? _linkedParent;
    private int _linkedOwnVersion = -1, _linkedParentVersion = -1;
    private RectTransform? _parentRect;
    private Canvas? _ownCanvas;
    private bool _parentLaysOut;

    private void RefreshLinks()
    {
        var go = GameObject;
        var parent = go.Transform.Parent;
        int parentVersion = parent?.GameObject.ComponentsVersion ?? 0;
        if (_linkedOwnVersion == go.ComponentsVersion && ReferenceEquals(_linkedParent, parent) && _linkedParentVersion == parentVersion) return;
        _ownCanvas = go.GetComponent<Canvas>();
        _parentRect = _ownCanvas != null ? null : parent?.GameObject.GetComponent<RectTransform>();
        _parentLaysOut = parent?.GameObject.GetComponent<LayoutGroup>() != null;
        _linkedParent = parent;
        _linkedOwnVersion = go.ComponentsVersion;
        _linkedParentVersion = parentVersion;
    }

    /// <summary>Width and height in this rectangle's own (unscaled) units.</summary>
    public Vector2 Size
    {
        get
        {
            if (IsRoot)
            {
                var canvas = OwnCanvas;
                return canvas != null && canvas.RenderMode == CanvasRenderMode.ScreenSpace ? canvas.Size : SizeDelta;
            }
            return ParentRect!.Size * (AnchorMax - AnchorMin) + SizeDelta;
        }
    }

    /// <summary>The rectangle in its own units with the pivot at the origin.</summary>
    public UiRect Rect
    {
        get
        {
            var size = Size;
            return new UiRect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle in canvas space, with the scales of this object and its UI parents applied.</summary>
    public UiRect CanvasRect
    {
        get
        {
            GetCanvasMapping(out var origin, out var scale);
            var r = Rect;
            var a = origin + r.Min * scale;
            var b = origin + r.Max * scale;
            return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var span = (AnchorMax - AnchorMin) * parentSize;
        var d = SizeDelta;
        if (axis == 0) d.X = size - span.X;
        else d.Y = size - span.Y;
        SizeDelta = d;
    }

    /// <summary>
    /// A point local to this rectangle (relative to its pivot, in its own units) maps to canvas
    /// space as <c>origin + local * scale</c>.
    /// </summary>
    public void GetCanvasMapping(out Vector2 origin, out Vector2 scale)
    {
        if (IsRoot)
        {
            var canvas = OwnCanvas;
            bool screen = canvas == null || canvas.RenderMode == CanvasRenderMode.ScreenSpace;
            origin = screen ? Pivot * Size : Vector2.Zero;
            scale = Vector2.One;
            return;
        }
        var parent = ParentRect!;
        parent.GetCanvasMapping(out var po, out var ps);
        var pr = parent.Rect;
        var anchorLo = pr.Min + AnchorMin * pr.Size;
        var anchorHi = pr.Min + AnchorMax * pr.Size;
        var pivotInParent = Vector2.Lerp(anchorLo, anchorHi, Pivot) + AnchoredPosition;
        var own = Transform.LocalScale;
        origin = po + pivotInParent * ps;
        scale = ps * new Vector2(own.X, own.Y);
    }

    /// <summary>A screen point (pixels, y up) in this rectangle's local space (relative to its pivot).</summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = Canvas;
        if (canvas == null || !canvas.ScreenToCanvas(screen, out var p)) return false;
        GetCanvasMapping(out var origin, out var scale);
        if (MathF.Abs(scale.X) < 1e-9f || MathF.Abs(scale.Y) < 1e-9f) return false;
        local = (p - origin) / scale;
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocalPoint(screen, out var local) && Rect.Contains(local);

    /// <summary>The four corners in world space (bottom-left, top-left, top-right, bottom-right).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var canvas = Canvas;
        var r = CanvasRect;
        Vector2 a = r.Min, b = new(r.X, r.Y + r.Height), c = r.Max, d = new(r.X + r.Width, r.Y);
        if (canvas == null)
        {
            corners[0] = new Vector3(a, 0f); corners[1] = new Vector3(b, 0f); corners[2] = new Vector3(c, 0f); corners[3] = new Vector3(d, 0f);
            return;
        }
        corners[0] = canvas.CanvasToWorld(a);
        corners[1] = canvas.CanvasToWorld(b);
        corners[2] = canvas.CanvasToWorld(c);
        corners[3] = canvas.CanvasToWorld(d);
    }

    /// <summary>Adds a child UI object with its own rectangle.</summary>
    public RectTransform CreateChild(string name)
    {
        var go = new GameObject(name, World);
        go.Transform.SetParent(Transform, false);
        return go.AddComponent<RectTransform>();
    }
}
