using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Physics;

/// <summary>
/// Trigger pairs. Only colliders that moved since the last tick, or that a body, motor or agent
/// carries, are tested; a pair of two still colliders keeps its last state, so two static
/// colliders never report anything and a resting overlap costs one stay per tick.
/// </summary>
public sealed partial class PhysicsWorld
{
    private enum TriggerEvent : byte { Enter, Stay, Exit }

    private struct TriggerPair
    {
        public Collider A, B;
        public int Touched;
        /// <summary>Both sides have been told of the enter, so a stay or an exit may follow.</summary>
        public bool Entered;
    }

    private struct PendingEvent
    {
        public Collider A, B;
        public TriggerEvent Kind;
    }

    private TriggerPair[] _pairs = new TriggerPair[256];
    private int _pairCount;
    private readonly Dictionary<long, int> _pairIndex = new(256);
    private PendingEvent[] _events = new PendingEvent[256];
    private int _eventCount;
    private int _triggerStamp;

    public int TriggerPairCount => _pairCount;

    private void RunTriggers()
    {
        SyncTransforms();
        int stamp = ++_triggerStamp;
        var held = World.Scenes.HeldScene;
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            if (!c.Moved && !c.OnMover) continue;
            if (held != null && c.GameObject.Scene == held) continue;
            var shape = c.Shape;
            int n = _grid.Gather(shape.Min, shape.Max, ref _candidates);
            for (int k = 0; k < n; k++)
            {
                var o = _candidates[k];
                if (o == (object)c || (!c.IsTrigger && !o.IsTrigger)) continue;
                if (held != null && o.GameObject.Scene == held) continue;
                // A pair of two movers is tested once, from the earlier one in the list.
                if ((o.Moved || o.OnMover) && o.ListIndex < i) continue;
                if (o.GameObject == (object)c.GameObject || (c.Body != null && c.Body == (object?)o.Body)) continue;
                if (!ShapeMath.Overlaps(shape, o.Shape)) continue;
                Touch(c, o, stamp);
            }
        }

        _eventCount = 0;
        for (int i = _pairCount - 1; i >= 0; i--)
        {
            ref var p = ref _pairs[i];
            if (p.Touched == stamp) Queue(p.A, p.B, p.Entered ? TriggerEvent.Stay : TriggerEvent.Enter);
            else if (p.A.Moved || p.A.OnMover || p.B.Moved || p.B.OnMover)
            {
                if (p.Entered) Queue(p.A, p.B, TriggerEvent.Exit);
                RemovePairAt(i);
            }
            else Queue(p.A, p.B, TriggerEvent.Stay);
        }
        for (int i = 0; i < _colliderCount; i++)
        {
            _colliders[i].Moved = false;
            _colliders[i].Fresh = false;
        }

        for (int i = 0; i < _eventCount; i++)
        {
            var e = _events[i];
            _events[i] = default;
            // Most resting overlaps are between objects that never listen for stays: skip them whole.
            if (e.Kind == TriggerEvent.Stay && ((e.A.GameObject.ComponentHooks | e.B.GameObject.ComponentHooks) & UpdateHooks.TriggerStay) == 0) continue;
            // A collider that left during an earlier callback already had its exit.
            if (e.Kind != TriggerEvent.Exit && (e.A.Registered != this || e.B.Registered != this)) continue;
            // Marked as told before the callbacks run, so one that disables a side sends the matching exit.
            if (e.Kind == TriggerEvent.Enter && _pairIndex.TryGetValue(PairKey(e.A, e.B), out int index)) _pairs[index].Entered = true;
            Deliver(e.A, e.B, e.Kind);
            Deliver(e.B, e.A, e.Kind);
        }
        _eventCount = 0;
    }

    private void Touch(Collider a, Collider b, int stamp)
    {
        long key = PairKey(a, b);
        if (_pairIndex.TryGetValue(key, out int index))
        {
            _pairs[index].Touched = stamp;
            return;
        }
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_pairCount] = new TriggerPair { A = a, B = b, Touched = stamp };
        _pairIndex[key] = _pairCount++;
    }

    private void RemovePairAt(int i)
    {
        _pairIndex.Remove(PairKey(_pairs[i].A, _pairs[i].B));
        int last = --_pairCount;
        if (i != last)
        {
            _pairs[i] = _pairs[last];
            _pairIndex[PairKey(_pairs[i].A, _pairs[i].B)] = i;
        }
        _pairs[last] = default;
    }

    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    private void Queue(Collider a, Collider b, TriggerEvent kind)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        _events[_eventCount++] = new PendingEvent { A = a, B = b, Kind = kind };
    }

    /// <summary>A collider that leaves the world ends its overlaps now; both sides hear the exit.</summary>
    private void ExitAllPairsOf(Collider c)
    {
        for (int i = _pairCount - 1; i >= 0; i--)
        {
            var p = _pairs[i];
            if (p.A != (object)c && p.B != (object)c) continue;
            RemovePairAt(i);
            if (!p.Entered) continue; // the enter was never told, so there is nothing to take back
            Deliver(p.A, p.B, TriggerEvent.Exit);
            Deliver(p.B, p.A, TriggerEvent.Exit);
            // Callbacks may have removed further pairs; stay within the list.
            if (i > _pairCount) i = _pairCount;
        }
    }

    /// <summary>Tells the active components of <paramref name="self"/>'s object about <paramref name="other"/>.</summary>
    private void Deliver(Collider self, Collider other, TriggerEvent kind)
    {
        var go = self.GameObject;
        if (go.IsDestroyed) return;
        var hook = kind switch { TriggerEvent.Enter => UpdateHooks.TriggerEnter, TriggerEvent.Stay => UpdateHooks.TriggerStay, _ => UpdateHooks.TriggerExit };
        if ((go.ComponentHooks & hook) == 0) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if ((comp.Hooks & hook) == 0 || !comp.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case TriggerEvent.Enter: comp.InvokeTriggerEnter(other); break;
                    case TriggerEvent.Stay: comp.InvokeTriggerStay(other); break;
                    default: comp.InvokeTriggerExit(other); break;
                }
            }
            catch (Exception e) { World.ReportException(comp, e); }
        }
    }
}
