/*
 * Plays child tweens and callbacks from one timeline. The building methods add entries and stretch
 * Duration; once running, the base class calls Apply, which turns eased progress into a time and
 * places each child there through GotoInSequence. Entries are visited in list order, not by start
 * time. Tweens must be added before the sequence starts, as Adopt rejects later ones.
 */
namespace Hollowmere.Engine.Tweens;

/// <summary>
/// Tweens and callbacks laid on one timeline. <see cref="Append"/> places after everything so
/// far, <see cref="Join"/> at the start of the last placed tween, <see cref="Insert"/> at a time.
/// Tweens put into a sequence are driven by it alone.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private float _lastStart;
    /// <summary>
    /// Time shown by the previous Apply; -1 lies before every entry, so a callback at 0 still
    /// fires.
    /// </summary>
    private float _lastTime = -1f;
    private int _lastLoopSeen;

    private readonly struct Entry(float start, Tween? tween, Action? callback)
    {
        public readonly float Start = start;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
    }

    /// <summary>
    /// Linear is set outright, since the manager's default ease would bend the whole timeline.
    /// </summary>
    internal Sequence() : base(0f) => SetEaseCore(Ease.Linear, float.NaN, 0f);

    public int Count => _entries.Count;

    public Sequence Append(Tween tween) => Place(Duration, tween);

    public Sequence Join(Tween tween) => Place(_lastStart, tween);

    public Sequence Insert(float time, Tween tween) => Place(MathF.Max(0f, time), tween);

    public Sequence Prepend(Tween tween)
    {
        // Adopting first means a rejected tween leaves the timeline unshifted.
        Adopt(tween);
        ShiftAll(tween.SequenceLength);
        _entries.Insert(0, new Entry(0f, tween, null));
        _lastStart = 0f;
        Duration = MathF.Max(Duration, tween.SequenceLength);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        // The last start stays put, so a Join after an interval still pairs with the tween before
        // it.
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        ShiftAll(MathF.Max(0f, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        _entries.Add(new Entry(MathF.Max(0f, time), null, callback));
        Duration = MathF.Max(Duration, time);
        return this;
    }

    private Sequence Place(float start, Tween tween)
    {
        Adopt(tween);
        _entries.Add(new Entry(start, tween, null));
        _lastStart = start;
        // The length is read here once; a delay or loop count given to the child later does not
        // lengthen the sequence.
        Duration = MathF.Max(Duration, start + tween.SequenceLength);
        return this;
    }

    private void Adopt(Tween tween)
    {
        if (HasStarted) throw new InvalidOperationException("A sequence cannot change once it has started.");
        if (tween.IsNested) throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (ReferenceEquals(tween, this)) throw new InvalidOperationException("A sequence cannot contain itself.");
        // Nesting also stops the child from killing itself on completion, so later loops can
        // replay it.
        tween.IsNested = true;
        if (tween.Manager != null) tween.Manager = Manager ?? tween.Manager;
    }

    private void ShiftAll(float by)
    {
        // Entries are read-only, so each is rebuilt. With a shift of 2, starts 0 and 1 become 2
        // and 3.
        for (int i = 0; i < _entries.Count; i++)
            _entries[i] = new Entry(_entries[i].Start + by, _entries[i].Tween, _entries[i].Callback);
        Duration += by;
        _lastStart += by;
    }

    protected override void CaptureStart() { }

    protected override void Apply(float eased, int loop)
    {
        // Sequences run on their own clock: the ease maps the timeline, usually linearly.
        float time = eased * Duration;
        // OnRestart sets the seen loop to -1, so a restart comes through here too and rewinds the
        // children.
        if (loop != _lastLoopSeen)
        {
            _lastLoopSeen = loop;
            _lastTime = -1f;
            for (int i = 0; i < _entries.Count; i++) _entries[i].Tween?.RewindForLoop();
        }
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Tween != null)
            {
                // Started children also get times before their start, which returns them to their
                // beginning when the timeline runs backwards.
                if (time >= e.Start || e.Tween.HasStarted) e.Tween.GotoInSequence(time - e.Start);
            }
            else if (e.Callback != null && e.Start > _lastTime && e.Start <= time)
            {
                e.Callback();
            }
        }
        _lastTime = time;
    }

    protected override void OnRestart()
    {
        _lastLoopSeen = -1;
        _lastTime = -1f;
    }

    protected override void OnKilled()
    {
        // Children end without raising their own kill callbacks.
        for (int i = 0; i < _entries.Count; i++) _entries[i].Tween?.KillQuietly();
    }
}
