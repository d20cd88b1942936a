using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Tweens;

/// <summary>
/// Runs a world's tweens once per frame, after the routines. Tweens made during the pass start on
/// the next frame; ended ones leave the list at the end of the pass.
/// </summary>
public sealed class TweenManager
{
    private readonly World _world;
    private List<Tween> _active = new(256);
    private int _capacity = 256;
    private bool _warnedCapacity;

    // Tweens made while a background load builds its scene: they run once the scene takes over.
    private readonly List<Tween> _held = new();

    internal TweenManager(World world) => _world = world;

    /// <summary>The ease of tweens that set none (Penner's out-quad).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    public int ActiveCount => _active.Count;

    /// <summary>Reserves room for this many running tweens and sequences, so the list never grows in play.</summary>
    public void SetCapacity(int tweens, int sequences)
    {
        _capacity = Math.Max(1, tweens + sequences);
        if (_active.Capacity < _capacity) _active.Capacity = _capacity;
        _warnedCapacity = false;
    }

    public T Add<T>(T tween) where T : Tween
    {
        tween.Manager = this;
        tween.IsListed = true;
        if (_world.Scenes.CreationScene.IsHeld)
        {
            _held.Add(tween);
            return tween;
        }
        _active.Add(tween);
        if (_active.Count > _capacity && !_warnedCapacity)
        {
            _warnedCapacity = true;
            Log.Warning($"[Tweens] More than {_capacity} tweens are running; raise the capacity.");
        }
        return tween;
    }

    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        int count = _active.Count;
        bool anyEnded = false;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.IsNested || !t.Tick(scaledDelta, unscaledDelta)) anyEnded = true;
        }
        if (anyEnded) _active.RemoveAll(Unlist);
    }

    /// <summary>Kills every top-level tween whose target is <paramref name="target"/> (a transform's tweens also by its object); returns how many.</summary>
    public int Kill(object target, bool complete = false) => Kill(_active, target, byId: false, complete) + Kill(_held, target, byId: false, complete);

    public int KillById(object id, bool complete = false) => Kill(_active, id, byId: true, complete) + Kill(_held, id, byId: true, complete);

    private static int Kill(List<Tween> list, object key, bool byId, bool complete)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.IsActive && !t.IsNested && (byId ? Equals(t.Id, key) : t.Matches(key))) { t.Kill(complete); n++; }
        }
        return n;
    }

    public void KillAll(bool complete = false)
    {
        for (int i = 0; i < _active.Count; i++)
            if (!_active[i].IsNested) _active[i].Kill(complete);
        _active.RemoveAll(Unlist);
    }

    private static readonly Predicate<Tween> Unlist = static t =>
    {
        if (!t.IsNested && t.IsActive) return false;
        t.IsListed = false;
        return true;
    };

    /// <summary>How many live top-level tweens have <paramref name="target"/> as their target.</summary>
    public int CountFor(object target) => CountFor(_active, target) + CountFor(_held, target);

    private static int CountFor(List<Tween> list, object target)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsActive && !list[i].IsNested && list[i].Matches(target)) n++;
        return n;
    }

    public bool IsTweening(object target) => CountFor(target) > 0;

    internal void ReportException(Exception e) => _world.ReportException(null, e);

    /// <summary>The held scene takes over: its tweens run from the next frame, from where they were made.</summary>
    internal void ReleaseHeld()
    {
        _active.AddRange(_held);
        _held.Clear();
    }

    internal void DropHeld()
    {
        for (int i = 0; i < _held.Count; i++) _held[i].IsListed = false;
        _held.Clear();
    }

    internal void Clear()
    {
        for (int i = 0; i < _active.Count; i++) _active[i].IsListed = false;
        _active = new List<Tween>(_capacity);
        DropHeld();
    }

    // ---- factories --------------------------------------------------------------------------

    public ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new ValueTween<float>(getter, setter, end, duration, FloatMath.Instance));

    public ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new ValueTween<Vector2>(getter, setter, end, duration, Vector2Math.Instance));

    public ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new ValueTween<Vector3>(getter, setter, end, duration, Vector3Math.Instance));

    public ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new ValueTween<Color>(getter, setter, end, duration, ColorMath.Instance));

    public ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Add(new ValueTween<Quaternion>(getter, setter, end, duration, QuaternionMath.Instance));

    /// <summary>Tweens only the alpha of a colour.</summary>
    public ValueTween<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        To(() => getter().A, a => setter(getter().WithAlpha(a)), endAlpha, duration);

    /// <summary>Calls <paramref name="onValue"/> with a float going from one value to another.</summary>
    public ValueTween<float> Float(float from, float to, float duration, Action<float> onValue)
    {
        float v = from;
        return To(() => v, x => { v = x; onValue(x); }, to, duration);
    }

    /// <summary>Calls back after a delay; ignores the time scale unless told otherwise.</summary>
    public Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true) =>
        Add(new IntervalTween(delay)).SetUpdate(ignoreTimeScale).OnComplete(callback);

    public Sequence Sequence() => Add(new Sequence());
}
