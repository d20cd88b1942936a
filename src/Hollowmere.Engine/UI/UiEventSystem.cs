using System.Numerics;
using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.UI;

/// <summary>
/// Routes pointers to the UI. The input layer calls <see cref="Pointer"/> for each finger's down,
/// move and up in screen pixels with y up. The topmost hit graphic is found through the canvases
/// (higher sorting order first, screen canvases before world ones, later children over earlier
/// ones), respecting masks and fade groups that let hits through. Each event goes to the nearest
/// component at or above the hit that handles it; a click is an up over the same click handler
/// that took the down. Lifting a finger also ends its hover.
/// </summary>
public static class UiEventSystem
{
    public const int MAX_POINTERS = 16;

    // Each world's pointers press and hover its own UI.
    private sealed class Pointers
    {
        public readonly PointerEventData[] States = CreateStates();
        public readonly Component?[] ClickTargets = new Component?[MAX_POINTERS];
        public readonly Component?[] EnterTargets = new Component?[MAX_POINTERS];
        public readonly List<Canvas> Sorted = new(16);
    }

    // Looked up once per call and handed down: a service lookup per loop step was a fair share of
    // every pointer event's cost.
    private static Pointers P => World.Current.Service<Pointers>();

    private static PointerEventData[] CreateStates()
    {
        var s = new PointerEventData[MAX_POINTERS];
        for (int i = 0; i < s.Length; i++) s[i] = new PointerEventData { PointerId = i };
        return s;
    }

    /// <summary>Feeds one pointer event; returns true when the pointer is over UI.</summary>
    public static bool Pointer(PointerPhase phase, Vector2 screen, int pointerId = 0)
    {
        if ((uint)pointerId >= MAX_POINTERS) return false;
        var p = P;
        var e = p.States[pointerId];
        e.Position = screen;
        var hit = Raycast(p, screen);
        e.Hovered = hit;
        SetHover(p, pointerId, e, hit);

        switch (phase)
        {
            case PointerPhase.Down:
                e.IsDown = true;
                e.PressPosition = screen;
                var down = FindHandler<IPointerDownHandler>(hit);
                var click = FindHandler<IPointerClickHandler>(hit);
                p.ClickTargets[pointerId] = click;
                e.PointerPress = down?.GameObject ?? click?.GameObject;
                if (down != null) Invoke(down, static (c, ev) => ((IPointerDownHandler)c).OnPointerDown(ev), e);
                break;
            case PointerPhase.Up:
                if (!e.IsDown) break;
                var up = FindHandler<IPointerUpHandler>(e.PointerPress);
                if (up != null) Invoke(up, static (c, ev) => ((IPointerUpHandler)c).OnPointerUp(ev), e);
                var clicked = FindHandler<IPointerClickHandler>(hit);
                if (clicked != null && ReferenceEquals(clicked, p.ClickTargets[pointerId]))
                    Invoke(clicked, static (c, ev) => ((IPointerClickHandler)c).OnPointerClick(ev), e);
                e.IsDown = false;
                e.PointerPress = null;
                p.ClickTargets[pointerId] = null;
                SetHover(p, pointerId, e, null);
                break;
        }
        return hit != null;
    }

    /// <summary>Whether a screen point (pixels, y up) is over a UI graphic that catches hits.</summary>
    public static bool IsPointerOverUi(Vector2 screen) => Raycast(screen) != null;

    /// <summary>Whether a pointer was over UI at its last event.</summary>
    public static bool IsPointerOverUi(int pointerId) => (uint)pointerId < MAX_POINTERS && P.States[pointerId].Hovered is { IsDestroyed: false };

    /// <summary>The topmost UI object under a screen point that catches hits, or none.</summary>
    public static GameObject? Raycast(Vector2 screen) => Raycast(P, screen);

    private static GameObject? Raycast(Pointers pointers, Vector2 screen)
    {
        var sorted = SortCanvases(pointers);
        // One ray from the camera serves every world canvas.
        bool rayKnown = false, hasRay = false;
        Vector3 origin = default, direction = default;
        for (int i = 0; i < sorted.Count; i++)
        {
            var canvas = sorted[i];
            Vector2 p;
            if (canvas.RenderMode == CanvasRenderMode.ScreenSpace)
            {
                if (!canvas.ScreenToCanvas(screen, out p)) continue;
            }
            else
            {
                if (!rayKnown)
                {
                    var projector = UiScreen.Projector;
                    hasRay = projector != null && projector.ScreenPointToRay(screen, out origin, out direction);
                    rayKnown = true;
                }
                if (!hasRay || !canvas.RayToCanvas(origin, direction, out p)) continue;
            }
            var hit = HitTest(canvas.Transform, p);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Forgets every pointer's state; for scene changes and tests.</summary>
    public static void Reset()
    {
        var p = P;
        for (int i = 0; i < MAX_POINTERS; i++)
        {
            var e = p.States[i];
            e.IsDown = false;
            e.PointerPress = null;
            e.Hovered = null;
            p.ClickTargets[i] = null;
            p.EnterTargets[i] = null;
        }
    }

    private static GameObject? HitTest(Transform t, Vector2 p)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return null;
        var parts = go.HitParts ??= new UiHitParts();
        parts.Refresh(go);
        var group = parts.Group;
        if (group != null && group.Enabled && !group.BlocksRaycasts) return null;
        var mask = parts.Mask;
        if (mask != null && mask.Enabled && !mask.ClipRect.Contains(p)) return null;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitTest(t.GetChild(i), p);
            if (hit != null) return hit;
        }
        var graphic = parts.Graphic;
        if (graphic != null && graphic.IsActiveAndEnabled && graphic.RaycastTarget && graphic.Rect.CanvasRect.Contains(p)) return go;
        return null;
    }

    private static List<Canvas> SortCanvases(Pointers pointers)
    {
        var sorted = pointers.Sorted;
        sorted.Clear();
        var active = Canvas.Active;
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var c = active[i];
            if (c.IsDestroyed || c.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() != null) continue; // nested canvases are walked by their root
            sorted.Add(c);
        }
        // Insertion sort (stable, no allocation): screen before world, then higher order first.
        for (int i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            int j = i - 1;
            while (j >= 0 && Before(c, sorted[j])) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }
        return sorted;
    }

    private static bool Before(Canvas a, Canvas b)
    {
        bool aScreen = a.RenderMode == CanvasRenderMode.ScreenSpace, bScreen = b.RenderMode == CanvasRenderMode.ScreenSpace;
        if (aScreen != bScreen) return aScreen;
        return a.SortingOrder > b.SortingOrder;
    }

    private static void SetHover(Pointers pointers, int id, PointerEventData e, GameObject? hit)
    {
        // The hover target is the nearest component that cares about entering or leaving.
        var target = FindHandler<IPointerEnterHandler>(hit, alsoAccept: typeof(IPointerExitHandler));
        var current = pointers.EnterTargets[id];
        if (ReferenceEquals(current, target)) return;
        pointers.EnterTargets[id] = target;
        if (current is IPointerExitHandler && !current.IsDestroyed)
            Invoke(current, static (c, ev) => ((IPointerExitHandler)c).OnPointerExit(ev), e);
        if (target is IPointerEnterHandler)
            Invoke(target, static (c, ev) => ((IPointerEnterHandler)c).OnPointerEnter(ev), e);
    }

    private static Component? FindHandler<T>(GameObject? start, Type? alsoAccept = null) where T : class
    {
        for (var t = start?.Transform; t != null && !t.GameObject.IsDestroyed; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if ((c is T || (alsoAccept != null && alsoAccept.IsInstanceOfType(c))) && c.IsActiveAndEnabled) return c;
            }
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private static void Invoke(Component handler, Action<Component, PointerEventData> call, PointerEventData e)
    {
        try { call(handler, e); }
        catch (Exception ex) { handler.GameObject.World.ReportException(handler, ex); }
    }
}
