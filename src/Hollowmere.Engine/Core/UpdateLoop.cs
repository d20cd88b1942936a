namespace Hollowmere.Engine.Core;

/// <summary>
/// The update lists of one world. Components enter at a commit point (after their <c>Start</c>)
/// and leave at once by leaving a hole that the next commit closes, so a list can change while it
/// runs without anything being skipped twice or run after it was disabled.
/// </summary>
internal sealed class UpdateLoop
{
    private const int FIXED = 0, FRAME = 1, LATE = 2;

    private readonly ComponentList[] _lists = [new(FIXED), new(FRAME), new(LATE)];
    private readonly List<Component> _pending = new();
    // Components of a scene held back by a background load: started only once it takes over.
    private readonly List<Component> _held = new();
    private readonly Action<Component, Exception> _onError;
    private readonly SceneManager _scenes;

    public UpdateLoop(SceneManager scenes, Action<Component, Exception> onError)
    {
        _scenes = scenes;
        _onError = onError;
    }

    public int Count(int list) => _lists[list].Live;

    public void Register(Component c)
    {
        if (!c.Started && (c.Hooks & UpdateHooks.Start) == 0) c.Started = true;
        bool needsList = (c.Hooks & (UpdateHooks.Fixed | UpdateHooks.Frame | UpdateHooks.Late)) != 0;
        if (c.Started && !needsList) return;
        if (c.StartQueued) return;
        c.StartQueued = true;
        if (_scenes.IsHeld(c.GameObject)) _held.Add(c);
        else _pending.Add(c);
    }

    /// <summary>The held scene takes over: its components start at the next commit, in the order they were enabled.</summary>
    public void ReleaseHeld()
    {
        _pending.AddRange(_held);
        _held.Clear();
    }

    public void Unregister(Component c)
    {
        for (int i = 0; i < _lists.Length; i++) _lists[i].Remove(c);
    }

    public void Forget(Component c)
    {
        Unregister(c);
        if (c.StartQueued)
        {
            c.StartQueued = false;
            if (!_pending.Remove(c)) _held.Remove(c);
        }
    }

    /// <summary>Runs pending <c>Start</c>s, then moves pending components into their lists and closes holes.</summary>
    public void Commit()
    {
        // Starts may create further components; they are started in this same pass.
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            if (!c.IsEnabledAndActive || c.Started) continue;
            try { c.RunStart(); }
            catch (Exception e) { _onError(c, e); }
        }
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            c.StartQueued = false;
            if (!c.IsEnabledAndActive || !c.Started) continue;
            if ((c.Hooks & UpdateHooks.Fixed) != 0) _lists[FIXED].Add(c);
            if ((c.Hooks & UpdateHooks.Frame) != 0) _lists[FRAME].Add(c);
            if ((c.Hooks & UpdateHooks.Late) != 0) _lists[LATE].Add(c);
        }
        _pending.Clear();
        for (int i = 0; i < _lists.Length; i++) _lists[i].Compact();
    }

    public void RunFixed() => Run(_lists[FIXED], FIXED);
    public void RunUpdate() => Run(_lists[FRAME], FRAME);
    public void RunLate() => Run(_lists[LATE], LATE);

    private void Run(ComponentList list, int kind)
    {
        // Components added while the list runs wait in the pending list, so the count is fixed here.
        int count = list.Count;
        var items = list.Items;
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (c == null || !c.IsEnabledAndActive) continue;
            try
            {
                switch (kind)
                {
                    case FIXED: c.InvokeFixedUpdate(); break;
                    case FRAME: c.InvokeUpdate(); break;
                    default: c.InvokeLateUpdate(); break;
                }
            }
            catch (Exception e) { _onError(c, e); }
        }
    }

    /// <summary>An array-backed list whose members know their slot, for removal without a search.</summary>
    private sealed class ComponentList(int slotIndex)
    {
        public Component?[] Items = new Component?[64];
        public int Count;
        public int Live;
        private int _holes;
        // Slots before the first hole stay as they are, so closing holes starts there.
        private int _firstHole = int.MaxValue;

        public void Add(Component c)
        {
            if (c.UpdateSlots[slotIndex] >= 0) return;
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            c.UpdateSlots[slotIndex] = Count;
            Items[Count++] = c;
            Live++;
        }

        public void Remove(Component c)
        {
            int slot = c.UpdateSlots[slotIndex];
            if (slot < 0) return;
            Items[slot] = null;
            c.UpdateSlots[slotIndex] = -1;
            _holes++;
            if (slot < _firstHole) _firstHole = slot;
            Live--;
        }

        public void Compact()
        {
            if (_holes == 0) return;
            int w = _firstHole;
            for (int r = _firstHole; r < Count; r++)
            {
                var c = Items[r];
                if (c == null) continue;
                c.UpdateSlots[slotIndex] = w;
                Items[w++] = c;
            }
            Array.Clear(Items, w, Count - w);
            Count = w;
            _holes = 0;
            _firstHole = int.MaxValue;
        }
    }
}
