/*
 * Builds or collects a building's places and keeps them in one list whose order decides which are
 * shown and filled first. Init must run before the ring can report to its building. From then on,
 * followers entering or leaving a place raise OnFollowerStateChanged, which informs the building
 * and picks a new target opacity for the ground decal. Update then eases the decal towards that
 * target frame by frame. Ritual calls go to each place in turn.
 */
using System.Numerics;
using Hollowmere.Buildings;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Followers;

/// <summary>
/// The ring of places around a building where working followers chant. It counts who is reserved,
/// assigned and standing there, shows as many places as the level wants, fades its ground decal by
/// how full it is, and passes rituals on to the followers in it.
/// </summary>
public sealed class FollowerSpots : Component
{
    public const float BG_NONE_VISIBLE = 0.25f;
    public const float BG_ALL_ACTIVE = 0.75f;
    public const float BG_PARTLY = 0.5f;

    public MeshRenderer? background;
    public GameObject? list;
    public Vector2 minMaxWalkRange = new(7f, 10f);
    public bool autogenerate = true;
    public Func<GameObject, FollowerInteractionArea>? spotTemplate;
    public int amount;
    public int skip = 2;
    public float radius = 6f;
    public float rotation = 165f;

    private readonly List<FollowerInteractionArea> _followInteractionArea = new();
    private Building? _owner;
    private float _targetBgAlpha;
    private readonly Action _onStateChanged;

    public FollowerSpots() => _onStateChanged = OnFollowerStateChanged;

    public IReadOnlyList<FollowerInteractionArea> SpotList => _followInteractionArea;
    public Building? GetOwner() => _owner;
    public float TargetBackgroundAlpha => _targetBgAlpha;

    public void Init(Building building)
    {
        _owner = building;
        if (autogenerate) CreateSpots();
        else
        {
            _followInteractionArea.Clear();
            CollectAuthored(Transform);
        }
        // The places exist by now, but for a building already maxed out their enter and exit
        // events are left unconnected, so they do not reach OnFollowerStateChanged.
        if (building.MaxedOut()) return;
        foreach (var spot in _followInteractionArea)
        {
            spot.OnAreaEnter += _onStateChanged;
            spot.OnAreaExit += _onStateChanged;
        }
    }

    /// <summary>
    /// Walks the hierarchy depth first, parent before children, so the authored order becomes the
    /// list order that UpdateAvailable and AddToNewSlot rely on.
    /// </summary>
    private void CollectAuthored(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var spot = child.GameObject.GetComponent<FollowerInteractionArea>();
            if (spot != null) _followInteractionArea.Add(spot);
            CollectAuthored(child);
        }
    }

    public void CreateSpots()
    {
        var parent = (list ?? GameObject).Transform;
        // Runs backwards because each immediate destroy shortens the child list and would shift
        // the indexes still to come.
        for (int i = parent.ChildCount - 1; i >= 0; i--) World.DestroyImmediate(parent.GetChild(i).GameObject);
        _followInteractionArea.Clear();
        for (int k = 0; k < amount; k++)
        {
            var go = new GameObject("Spot " + k, World);
            go.Transform.SetParent(parent, worldPositionStays: false);
            _followInteractionArea.Add(spotTemplate != null ? spotTemplate(go) : go.AddComponent<FollowerInteractionArea>());
        }
        int n = _followInteractionArea.Count;
        // The circle is divided into places plus skipped steps, which leaves a gap in the ring.
        // With 6 places and skip 2 a step is 45 degrees: from rotation 165, slot 0 lies at 255 and
        // slot 5 at 480, that is 120, leaving 165 and 210 empty.
        int m = n + skip;
        for (int k = 0; k < n; k++)
        {
            float theta = (rotation + (RingSlot(k, n) + skip) * 360f / m) * MathF.PI / 180f;
            _followInteractionArea[k].Transform.LocalPosition = new Vector3(radius * MathF.Sin(theta), 0f, radius * MathF.Cos(theta));
        }
    }

    /// <summary>The list alternates between the two ends of the arc beside the gap: 0, n−1, 1, n−2, …</summary>
    public static int RingSlot(int k, int n) => k % 2 == 1 ? n - 1 - k / 2 : k / 2;

    protected override void Start() => UpdateBackgroundTarget();

    protected override void Update()
    {
        var material = background?.Material;
        if (material == null) return;
        float a = material.Color.A;
        if (MathF.Abs(a - _targetBgAlpha) < 1e-5f) return;
        // Covers a share of the remaining distance equal to the frame time: from 0.25 towards 0.75
        // at 0.02 s gives 0.26. The clamp stops a long frame from overshooting the target.
        material.Color = material.Color.WithAlpha(a + (_targetBgAlpha - a) * Math.Clamp(World.Time.DeltaTime, 0f, 1f));
    }

    /// <summary>
    /// Shows the first places in list order. In a generated ring, two required places are therefore
    /// the ones on either side of the gap.
    /// </summary>
    public void UpdateAvailable(int required)
    {
        for (int i = 0; i < _followInteractionArea.Count; i++)
            _followInteractionArea[i].GameObject.SetActive(i < required);
        UpdateBackgroundTarget();
    }

    /// <summary>
    /// Returns the list index that GetSlot accepts, not the position round the ring, or -1 when
    /// each place has a follower.
    /// </summary>
    public int AddToNewSlot(Follower follower)
    {
        for (int i = 0; i < _followInteractionArea.Count; i++)
        {
            if (_followInteractionArea[i].IsTaken) continue;
            _followInteractionArea[i].SetFollower(follower);
            return i;
        }
        return -1;
    }

    public FollowerInteractionArea? GetSlot(int index) =>
        index >= 0 && index < _followInteractionArea.Count ? _followInteractionArea[index] : null;

    public int GetActiveSlotCount() => Count(static s => s.IsActive);
    public int GetTakenSlotCount() => Count(static s => s.IsTaken);
    public int GetReservedSlotCount() => Count(static s => s.IsReserved);

    private int Count(Func<FollowerInteractionArea, bool> test)
    {
        int n = 0;
        foreach (var s in _followInteractionArea) if (test(s)) n++;
        return n;
    }

    public void StartRitual()
    {
        foreach (var s in _followInteractionArea) s.StartRitual(this);
    }

    public void EndRitual(float waitAfter)
    {
        foreach (var s in _followInteractionArea) s.EndRitual(this, waitAfter);
    }

    public void AfterRitual()
    {
        foreach (var s in _followInteractionArea) s.AfterRitual(this);
        UpdateBackgroundTarget();
    }

    public void OnFollowerStateChanged()
    {
        if (_owner == null) return;
        _owner.OnFollowerStateChanged();
        UpdateBackgroundTarget();
        // Compares the exact type, so a class derived from Cauldron would not refresh the progress
        // display.
        if (_owner.GetType() == typeof(Cauldron)) Core.The.UIGameplay?.UpdateCauldronProgress();
    }

    /// <summary>The place <paramref name="follower"/> has taken in this ring, if any.</summary>
    public FollowerInteractionArea? SpotOf(Follower follower)
    {
        foreach (var s in _followInteractionArea)
            if (ReferenceEquals(s.Follower, follower)) return s;
        return null;
    }

    public bool TryToDisconnectFollower(Follower follower)
    {
        var spot = SpotOf(follower);
        if (spot == null) return false;
        // Freed before the owner is told, so any slot count taken during that call already leaves
        // this follower out.
        spot.DeactivateAndRemove();
        OnFollowerStateChanged();
        return true;
    }

    /// <summary>
    /// Level 0 or no owner gives 0. Otherwise hidden places are ignored: none visible gives 0.25,
    /// three visible with two active gives 0.5, and all three active gives 0.75. The first inactive
    /// visible place settles the result, so the loop can stop there.
    /// </summary>
    private void UpdateBackgroundTarget()
    {
        if (_owner == null || _owner.Level <= 0) { _targetBgAlpha = 0f; return; }
        _targetBgAlpha = BG_NONE_VISIBLE;
        foreach (var s in _followInteractionArea)
        {
            if (!s.GameObject.ActiveSelf) continue;
            if (!s.IsActive) { _targetBgAlpha = BG_PARTLY; return; }
            _targetBgAlpha = BG_ALL_ACTIVE;
        }
    }
}
