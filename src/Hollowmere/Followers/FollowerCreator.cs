using Hollowmere.Core;
using Hollowmere.Corruption;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Persistence;

namespace Hollowmere.Followers;

/// <summary>
/// The home of one villager, placed at a structure that can be corrupted. At game start it spawns
/// its follower from the level save, and from then on it turns its structure's corruption into
/// the villager's state: corrupted ground makes it corrupted, a built home makes it convertable.
/// </summary>
public sealed class FollowerCreator : Component, ISaveObject
{
    public int elementIndex;
    public CorruptableStructure? owner;

    private Follower? _follower;
    private readonly Action<CorruptionState> _onCorruptionStateChanged;

    public FollowerCreator() => _onCorruptionStateChanged = OnCorruptionStateChanged;

    public int ElementIndex => elementIndex;
    public CorruptableStructure? Owner => owner;
    public Follower? Follower => _follower;

    public void SetElementIndex(int index) => elementIndex = index;

    protected override void Awake() => FollowerManager.Instance.Add(this);

    protected override void OnEnable()
    {
        if (owner != null) owner.onCorruptionStateChanged += _onCorruptionStateChanged;
    }

    protected override void OnDisable()
    {
        if (owner != null) owner.onCorruptionStateChanged = (owner.onCorruptionStateChanged - _onCorruptionStateChanged) ?? (static _ => { });
    }

    /// <summary>Spawns the follower, restored from its save record and never behind its structure's corruption.</summary>
    public void Init()
    {
        if (owner == null)
        {
            Log.Warning($"[Followers] Follower creator '{Name}' has no structure; it is hidden and creates no follower.");
            GameObject.SetActive(false);
            return;
        }
        var template = The.Resources?.followerTemplate;
        if (template == null)
        {
            Log.Error($"[Followers] GameResources has no follower template; '{Name}' creates no follower.");
            return;
        }
        var follower = template.Instantiate(Transform, worldPositionStays: false);
        var save = SaveController.Level.GetFollowerSave(elementIndex);
        var translated = FollowerManager.TranslateState(owner.State);
        if (save.s < translated) save.s = translated;
        follower.Init(GameObject, elementIndex, save, owner.GameObject);
        _follower = follower;
    }

    private void OnCorruptionStateChanged(CorruptionState state) => _follower?.SetState(FollowerManager.TranslateState(state));
}
