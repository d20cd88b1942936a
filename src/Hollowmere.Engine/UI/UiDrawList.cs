/*
 * Turns the canvas hierarchy into a flat list of draw commands, rebuilt from scratch on each Build
 * call. Build gathers the root canvases, sorts them, then has Walk descend each one, passing fade
 * alpha, clip and pixel scale down as arguments. Those are by-value parameters, so a change made
 * at one object reaches its descendants but not its siblings. Commands exposes the live list, so
 * the next Build replaces what a reader holds.
 */
using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.UI;

/// <summary>
/// Flattens the enabled canvases into the graphics to draw this frame, back to front: world
/// canvases, then screen canvases by ascending sorting order, each depth first in hierarchy order
/// (children over their parents). Invisible graphics (inactive, disabled, fully faded or clipped
/// away) are left out. The renderer walks <see cref="Commands"/>; the list is reused, so building
/// it every frame allocates nothing.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> _commands = new(256);
    private readonly List<Canvas> _canvases = new(16);

    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    public void Build()
    {
        _commands.Clear();
        _canvases.Clear();
        var active = Canvas.Active;
        for (int i = 0; i < active.Count; i++)
        {
            var c = active[i];
            // A canvas nested under another is reached by its root's walk; adding it here too
            // would draw its graphics twice.
            if (c.IsDestroyed || c.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() != null) continue;
            _canvases.Add(c);
        }
        // Insertion sort in place. DrawsBefore is strict, so canvases with equal order keep their
        // order from Canvas.Active.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && DrawsBefore(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            float pixels = canvas.RenderMode == CanvasRenderMode.ScreenSpace ? canvas.ScaleFactor : 1f;
            Walk(canvas, canvas.Transform, 1f, false, default, pixels);
        }
    }

    private static bool DrawsBefore(Canvas a, Canvas b)
    {
        bool aWorld = a.RenderMode == CanvasRenderMode.WorldSpace, bWorld = b.RenderMode == CanvasRenderMode.WorldSpace;
        if (aWorld != bWorld) return aWorld;
        return a.SortingOrder < b.SortingOrder;
    }

    private void Walk(Canvas canvas, Transform t, float alpha, bool clipped, UiRect clip, float pixels)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var group = go.GetComponent<FadeGroup>();
        // With 0.5 above and a group at 0.5, the subtree gets 0.25, or 0.5 if the group ignores
        // its parents.
        if (group != null && group.Enabled) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0f) return;

        var mask = go.GetComponent<UiMask>();
        if (mask != null && mask.Enabled)
        {
            // Scaled first, so that it meets the inherited clip in the same units.
            var r = Scaled(mask.ClipRect, pixels);
            clip = clipped ? clip.Intersect(r) : r;
            clipped = true;
            if (clip.Width <= 0f || clip.Height <= 0f) return;
        }

        var graphic = go.GetComponent<UiGraphic>();
        if (graphic != null && graphic.IsActiveAndEnabled)
        {
            var color = graphic.Color;
            // A transparent graphic is skipped alone; its children are still walked.
            float a = color.A * alpha;
            if (a > 0f)
            {
                var rect = graphic.Rect;
                rect.GetCanvasMapping(out _, out var scale);
                var screenRect = Scaled(rect.CanvasRect, pixels);
                // Merely touching the clip's edge gives a zero-size overlap and is dropped.
                if (!clipped || (screenRect.Intersect(clip) is { Width: > 0f, Height: > 0f }))
                    _commands.Add(new UiDrawCommand(graphic, canvas, screenRect, MathF.Abs(scale.Y) * pixels, color.WithAlpha(a), clipped, clip));
            }
        }

        // Runs after the object's own command is added, which puts children on top.
        for (int i = 0; i < t.ChildCount; i++) Walk(canvas, t.GetChild(i), alpha, clipped, clip, pixels);
    }

    private static UiRect Scaled(UiRect r, float k) => k == 1f ? r : new UiRect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
}
