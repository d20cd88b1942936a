using System.Collections;
using System.Globalization;
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Routines;
using Hollowmere.Persistence;
using Hollowmere.Publisher;
using Hollowmere.UI;
using Hollowmere.Util;

namespace Hollowmere.Resources;

/// <summary>
/// A resource node (tree, rock, mushroom bush, pumpkin patch or a corrupted one). Each hit credits
/// its loot at once, shows the next visual stage and throws decorative loot at the gatherer; the
/// last hit of a cycle depletes it. It regrows as a whole once the regrowth delay has passed since
/// the first hit of the cycle. Its state lives in memory only: after a restart every node is full.
/// </summary>
public sealed class Gatherable : Component
{
    /// <summary>Physics layer of resource nodes (the gatherer's mask is 1 &lt;&lt; 6).</summary>
    public const int LAYER = 6;

    /// <summary>Name of the visual holder's clip played on each hit.</summary>
    public const string HIT_CLIP = "Hit";

    public const float TEXT_HEIGHT = 3f;
    public const float TEXT_FONT_SIZE = 5f;

    /// <summary>Regrowth delay in seconds for every node; read once from the remote configuration.</summary>
    internal static long regenTime = -1;

    public GatherableType gatherableType;
    public GameObject? visualHolder;
    public GameObject[] visualStages = [];
    public RegrowAnimation? regrowAnim;
    /// <summary>The colour of the chips that fly from a hit (the shared hit effects play them), and where above the node they start.</summary>
    public Color? hitChips;
    public Vector3 hitFxOffset;

    private int _hitCount;
    private long _regenTimestamp;
    private bool _regrowSequencePlaying;
    private bool _gatheringEnabled = true;
    private Gatherer? _gatherer;
    private GatherableData? _data;
    private Collider? _collider;
    private ClipPlayer? _animation;

    public bool Full => _hitCount == 0;
    public int HitCount => _hitCount;
    public bool GatheringEnabled => _gatheringEnabled;
    public bool RegrowSequencePlaying => _regrowSequencePlaying;

    /// <summary>The index of the visual stage showing; −1 when the node has none.</summary>
    public int CurrentStage { get; private set; } = -1;

    protected override void Awake()
    {
        _collider = GetComponent<Collider>();
        _animation = visualHolder != null ? visualHolder.GetComponent<ClipPlayer>() : null;
    }

    protected override void Start()
    {
        _data = The.Resources?.database.GetGatherableData(gatherableType);
        if (_data == null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Data not found for {0}, destroying object.", gatherableType));
            Destroy(GameObject);
            return;
        }
        UpdateVisualStage();
    }

    public GatherableData? GetData() => _data;

    /// <summary>Off for the normal variant of a resource the corruption has mixed: hits still count but yield nothing.</summary>
    public void SetGatheringEnabled(bool value) => _gatheringEnabled = value;

    public static long RegenerationDuration()
    {
        if (regenTime < 0) regenTime = Tarnwick.remoteConfig.gatherables_regeneration_time;
        return regenTime;
    }

    public void ReceiveHit(Gatherer gatherer)
    {
        if (_regrowSequencePlaying || _data == null) return;
        _gatherer = gatherer;
        // Stamped on the same monotonic clock the regrowth check reads, so moving the device clock changes nothing.
        if (_hitCount == 0) _regenTimestamp = GameTime.Now;
        _hitCount++;
        if (_hitCount >= _data.totalHitCount)
        {
            if (_collider != null) _collider.Enabled = false;
            if (visualStages.Length == 0 && visualHolder != null) visualHolder.SetActive(false);
        }
        UpdateVisualStage();
        if (hitChips is { } chips) Content.HitEffects.Play(chips, Transform.Position + hitFxOffset);
        _animation?.Play(HIT_CLIP);
        SpawnLoot();
        var position = Transform.Position;
        ResourceSounds.Play3D(_data.hitSound, position);
        ResourceSounds.Play3D(ResourceSounds.HIT_ADDON, position);
    }

    protected override void Update()
    {
        if (_hitCount == 0 || _regrowSequencePlaying) return;
        if (_regenTimestamp + RegenerationDuration() - GameTime.Now > 0) return;
        StartRoutine(Restore());
        ResourceSounds.Play3D(_data?.regrowSound, Transform.Position);
    }

    /// <summary>The stage for a hit count: full shows the last stage, depleted stage 0.</summary>
    public static int StageFor(int hitCount, int totalHitCount, int stageCount)
    {
        if (stageCount <= 0) return -1;
        float share = totalHitCount <= 0 ? 0f : (float)(totalHitCount - hitCount) / totalHitCount;
        int stage = (int)MathF.Ceiling(share * (stageCount - 1));
        return Math.Clamp(stage, 0, stageCount - 1);
    }

    private void UpdateVisualStage()
    {
        if (visualStages.Length == 0 || _data == null) return;
        CurrentStage = StageFor(_hitCount, _data.totalHitCount, visualStages.Length);
        for (int i = 0; i < visualStages.Length; i++)
            if (visualStages[i] != null) visualStages[i].SetActive(i == CurrentStage);
    }

    private void SpawnLoot()
    {
        if (!_gatheringEnabled || _data == null) return;
        int total = _data.lootStacksPerHit * _data.amountPerStack;
        SaveController.inventoryData.AddResource(_data.lootType, total, true);
        var position = Transform.Position;
        WorldText.Spawn("+" + total.ToString(CultureInfo.InvariantCulture) + "{0}", position + new Vector3(0f, TEXT_HEIGHT, 0f),
            default(Color), TEXT_FONT_SIZE, GameResources.GetResourceIconName(_data.lootType), false);
        ResourceSounds.Play3D(_data.lootSpawnSound, position);
        var target = _gatherer != null ? _gatherer.GameObject : null;
        for (int i = 0; i < _data.lootStacksPerHit; i++)
        {
            var p = RandomInsideUnitCircle();
            Loot.Spawn(_data.lootType, position + new Vector3(p.X, 1f, p.Y), target, _data.amountPerStack, false, Vector3.Zero);
        }
    }

    private IEnumerator Restore()
    {
        _regrowSequencePlaying = true;
        if (regrowAnim != null)
        {
            regrowAnim.Enabled = true;
            yield return Wait.Seconds(regrowAnim.GetTotalDuration());
            regrowAnim.Enabled = false;
        }
        _regrowSequencePlaying = false;
        _hitCount = 0;
        if (_collider != null) _collider.Enabled = true;
        // A node without stages hid its whole look when depleted; it shows it again once grown back.
        if (visualStages.Length == 0 && visualHolder != null) visualHolder.SetActive(true);
        UpdateVisualStage();
    }

    internal static Vector2 RandomInsideUnitCircle()
    {
        var rng = GameRandom.Shared;
        Vector2 p;
        do p = new Vector2((float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1));
        while (p.LengthSquared() > 1f);
        return p;
    }
}
