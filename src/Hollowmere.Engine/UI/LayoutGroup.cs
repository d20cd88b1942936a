using System.Numerics;
using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.UI;

/// <summary>
/// Lines up the active children of its rectangle along one axis, in hierarchy order, with
/// padding and spacing. Children keep their size unless the group controls it, in which case they
/// take their preferred size (a layout element's, or a label's text size). With force-expand,
/// leftover room is shared between the children's slots. Along the other axis each child is
/// aligned in the padded area. Children are anchored to the top left. The layout is rebuilt in the
/// late update when anything it reads may have changed since (see <see cref="UiLayoutClock"/>),
/// and on demand with <see cref="RebuildImmediate"/>.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> _children = new(16);
    private readonly List<Vector2> _sizes = new(16);

    private UiPadding _padding;
    private float _spacing;
    private Vector2 _childAlignment = new(0f, 1f);
    private bool _controlChildWidth, _controlChildHeight, _forceExpandWidth, _forceExpandHeight, _reverseArrangement;
    private UiLayoutClock? _clock;
    private int _builtAt = -1;

    public UiPadding Padding { get => _padding; set => UiLayoutClock.Set(this, ref _padding, value); }
    public float Spacing { get => _spacing; set => UiLayoutClock.Set(this, ref _spacing, value); }

    /// <summary>Where the children sit in the free room: (0, 1) is top left, (0.5, 0.5) the middle, (1, 0) bottom right.</summary>
    public Vector2 ChildAlignment { get => _childAlignment; set => UiLayoutClock.Set(this, ref _childAlignment, value); }

    public bool ControlChildWidth { get => _controlChildWidth; set => UiLayoutClock.Set(this, ref _controlChildWidth, value); }
    public bool ControlChildHeight { get => _controlChildHeight; set => UiLayoutClock.Set(this, ref _controlChildHeight, value); }
    public bool ForceExpandWidth { get => _forceExpandWidth; set => UiLayoutClock.Set(this, ref _forceExpandWidth, value); }
    public bool ForceExpandHeight { get => _forceExpandHeight; set => UiLayoutClock.Set(this, ref _forceExpandHeight, value); }
    public bool ReverseArrangement { get => _reverseArrangement; set => UiLayoutClock.Set(this, ref _reverseArrangement, value); }

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    public RectTransform Rect => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Size the children need along the main axis, padding included.</summary>
    public float PreferredMainSize { get; private set; }

    protected override void Awake() => _ = Rect;

    protected override void LateUpdate()
    {
        var clock = _clock ??= World.Service<UiLayoutClock>();
        if (clock.Version == _builtAt) return;
        RebuildImmediate();
        // Read after the rebuild: the placements it changed count as seen.
        _builtAt = clock.Version;
    }

    public void RebuildImmediate()
    {
        Collect();
        int main = MainAxis, cross = 1 - main;
        var size = Rect.Size;
        var pad = Padding;
        float padMainLo = main == 0 ? pad.Left : pad.Top;
        float padMainHi = main == 0 ? pad.Right : pad.Bottom;
        float padCrossLo = main == 0 ? pad.Top : pad.Left;
        float padCrossHi = main == 0 ? pad.Bottom : pad.Right;
        float innerMain = Get(size, main) - padMainLo - padMainHi;
        float innerCross = Get(size, cross) - padCrossLo - padCrossHi;
        bool controlMain = main == 0 ? ControlChildWidth : ControlChildHeight;
        bool controlCross = main == 0 ? ControlChildHeight : ControlChildWidth;
        bool expandMain = main == 0 ? ForceExpandWidth : ForceExpandHeight;
        bool expandCross = main == 0 ? ForceExpandHeight : ForceExpandWidth;

        int n = _children.Count;
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            var child = _children[i];
            var own = child.Size;
            var preferred = Preferred(child, own);
            float m = controlMain ? Get(preferred, main) : Get(own, main);
            float c = controlCross ? (expandCross ? innerCross : Get(preferred, cross)) : Get(own, cross);
            _sizes.Add(Make(main, m, c));
            total += m;
        }
        total += Spacing * Math.Max(0, n - 1);
        PreferredMainSize = total + padMainLo + padMainHi;

        float extra = expandMain && n > 0 && total < innerMain ? (innerMain - total) / n : 0f;
        // Along the main axis alignment runs start-to-end: left-to-right for rows, top-to-bottom for columns.
        float alignMain = main == 0 ? ChildAlignment.X : 1f - ChildAlignment.Y;
        float alignCross = main == 0 ? 1f - ChildAlignment.Y : ChildAlignment.X;
        float cursor = padMainLo + (extra > 0f ? 0f : MathF.Max(0f, innerMain - total) * alignMain);

        for (int k = 0; k < n; k++)
        {
            int i = ReverseArrangement ? n - 1 - k : k;
            var child = _children[i];
            var s = _sizes[i];
            float m = Get(s, main), c = Get(s, cross);
            float slot = m + extra;
            if (controlMain) m = slot;
            float along = cursor + (slot - m) * alignMain;
            float across = padCrossLo + (innerCross - c) * alignCross;
            Place(child, main == 0 ? along : across, main == 0 ? across : along, main == 0 ? m : c, main == 0 ? c : m);
            cursor += slot + Spacing;
        }
    }

    /// <summary>Puts a child's top-left corner at (left, top) measured into the group's rectangle.</summary>
    private static void Place(RectTransform child, float left, float top, float width, float height)
    {
        var topLeft = new Vector2(0f, 1f);
        child.AnchorMin = topLeft;
        child.AnchorMax = topLeft;
        child.SizeDelta = new Vector2(width, height);
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(left + width * pivot.X, -(top + height * (1f - pivot.Y)));
    }

    private void Collect()
    {
        _children.Clear();
        _sizes.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveInHierarchy) continue;
            var rect = go.GetComponent<RectTransform>();
            if (rect == null) continue;
            var element = go.GetComponent<LayoutElement>();
            if (element != null && element.Enabled && element.IgnoreLayout) continue;
            _children.Add(rect);
        }
    }

    private static Vector2 Preferred(RectTransform child, Vector2 own)
    {
        var go = child.GameObject;
        var p = own;
        var text = go.GetComponent<UiText>();
        if (text != null) p = new Vector2(text.PreferredSize.Width, text.PreferredSize.Height);
        var group = go.GetComponent<LayoutGroup>();
        if (group != null)
        {
            group.RebuildImmediate();
            if (group.MainAxis == 0) p.X = group.PreferredMainSize;
            else p.Y = group.PreferredMainSize;
        }
        var element = go.GetComponent<LayoutElement>();
        if (element != null && element.Enabled)
        {
            if (element.PreferredWidth >= 0f) p.X = element.PreferredWidth;
            if (element.PreferredHeight >= 0f) p.Y = element.PreferredHeight;
        }
        return p;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static Vector2 Make(int main, float m, float c) => main == 0 ? new Vector2(m, c) : new Vector2(c, m);
}
