using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Core;
using Hollowmere.Persistence;

namespace Hollowmere.Player;

/// <summary>
/// The avatar's animated figure: named attachment points, the animation parameters for walking,
/// swings, carrying and rituals, and the tool in the hand. The hand shows the staff, except while
/// carrying (empty) and during and for a second after gathering (the swung tool).
/// </summary>
public sealed class CharacterBody : CharacterComponent
{
    public enum Bone
    {
        Root = 0,
        Back = 1,
        Neck = 2,
        Head = 3,
        ShoulderLeft = 4,
        ShoulderRight = 5,
        ArmLeft = 6,
        ArmRight = 7,
        HandLeft = 8,
        HandRight = 9,
        PalmLeft = 10,
        PalmRight = 11,
        ThighLeft = 12,
        ThighRight = 13,
        LegLeft = 14,
        LegRight = 15,
        FootLeft = 16,
        FootRight = 17,
        ToolHolder = 18,
    }

    public const string MOVE = "Move";
    public const string WALK_RUN = "Walk_Run";
    public const string HIT_AXE = "Hit_Axe";
    public const string HIT_PICKAXE = "Hit_Pickaxe";
    public const string HIT_SICKLE = "Hit_Sickle";
    public const string HOLDING_SHEEP = "Holding_Sheep";
    public const string RITUAL_START = "Ritual_Start";
    public const string RITUAL_FINISH = "Ritual_Finish";

    private static readonly int MoveHash = Animator.StringToHash(MOVE);
    private static readonly int WalkRunHash = Animator.StringToHash(WALK_RUN);
    private static readonly int HitAxeHash = Animator.StringToHash(HIT_AXE);
    private static readonly int HitPickaxeHash = Animator.StringToHash(HIT_PICKAXE);
    private static readonly int HitSickleHash = Animator.StringToHash(HIT_SICKLE);
    private static readonly int HoldingHash = Animator.StringToHash(HOLDING_SHEEP);
    private static readonly int RitualStartHash = Animator.StringToHash(RITUAL_START);
    private static readonly int RitualFinishHash = Animator.StringToHash(RITUAL_FINISH);

    public Dictionary<Bone, GameObject> boneMap = new();
    public readonly Dictionary<ToolType, GameObject> pooledTools = new();

    private Animator? _animator;
    private bool _staffEquipped;
    private bool _holding;
    private float _staffReequipDuration = 1f;
    private float _lastGatherTimer;

    public Animator? Animator => _animator;
    public bool StaffEquipped => _staffEquipped;

    /// <summary>The tool whose model is showing in the hand; <see cref="ToolType.Invalid"/> for an empty hand.</summary>
    public ToolType EquippedTool { get; private set; } = ToolType.Invalid;

    protected override void Awake() => _animator = GetComponent<Animator>();

    protected override void OnEnable() => GameEvents.OnStaffSkinChanged += HandleStaffSkinChanged;

    protected override void OnDisable() => GameEvents.OnStaffSkinChanged -= HandleStaffSkinChanged;

    protected override void Start()
    {
        // Something lifted before the body's first frame keeps the hands empty.
        EquipTool(_holding ? ToolType.Invalid : ToolType.Staff);
        _staffEquipped = true;
    }

    protected override void Update()
    {
        if (_staffEquipped) return;
        _lastGatherTimer += World.Time.DeltaTime;
        // The hand stays empty while carrying; the staff comes back when the carrying ends.
        if (_lastGatherTimer < _staffReequipDuration || _holding) return;
        EquipTool(ToolType.Staff);
        _staffEquipped = true;
    }

    /// <summary>The attachment point, or none when the figure lacks it.</summary>
    public GameObject? GetBone(Bone bone) => boneMap.TryGetValue(bone, out var go) ? go : null;

    public void AnimateMovement(Vector2 input)
    {
        if (_animator == null) return;
        float s = input.LengthSquared();
        _animator.SetBool(MoveHash, s > 0f);
        _animator.SetFloat(WalkRunHash, MathF.Sqrt(s));
    }

    public void AnimateGathering(ToolType tool)
    {
        _lastGatherTimer = 0f;
        _staffEquipped = false;
        EquipTool(tool);
        int hash = tool switch
        {
            ToolType.Axe => HitAxeHash,
            ToolType.Pickaxe => HitPickaxeHash,
            ToolType.Sickle => HitSickleHash,
            _ => 0,
        };
        if (hash == 0) return;
        _animator?.SetTrigger(hash);
        PlayHitSound(tool);
    }

    /// <summary>Carrying: both hands go up to the load and the tool goes away; the staff comes back after.</summary>
    public void SetHolding(bool holding)
    {
        _holding = holding;
        _animator?.SetBool(HoldingHash, holding);
        if (!holding) _staffEquipped = true;
        EquipTool(holding ? ToolType.Invalid : ToolType.Staff);
    }

    public void EquipTool(ToolType tool)
    {
        var holder = GetBone(Bone.ToolHolder);
        GameObject? model = tool == ToolType.Invalid || holder == null ? null : GetToolModel(tool, holder.Transform);
        if (holder != null)
        {
            var children = holder.Transform.Children;
            for (int i = 0; i < children.Count; i++) children[i].GameObject.SetActive(false);
        }
        model?.SetActive(true);
        EquippedTool = model != null ? tool : ToolType.Invalid;
    }

    public void StartRitual() => _animator?.SetTrigger(RitualStartHash);

    public void EndRitual() => _animator?.SetTrigger(RitualFinishHash);

    private GameObject? GetToolModel(ToolType tool, Transform holder)
    {
        if (pooledTools.TryGetValue(tool, out var pooled) && pooled) return pooled;
        var model = CreateToolModel(tool, tool == ToolType.Staff ? SaveController.Player.SkinsData.staffSkin : 0, holder);
        if (model != null) pooledTools[tool] = model;
        return model;
    }

    private static GameObject? CreateToolModel(ToolType tool, int visualIndex, Transform holder)
    {
        var data = The.Resources?.database.GetToolData(tool);
        if (data == null || visualIndex < 0 || visualIndex >= data.toolVisuals.Length) return null;
        return ToolModels.Create(data.toolVisuals[visualIndex].visualTemplate, holder);
    }

    private void HandleStaffSkinChanged(int skinId)
    {
        if (!pooledTools.TryGetValue(ToolType.Staff, out var old)) return;
        var holder = GetBone(Bone.ToolHolder);
        bool showing = old && old.ActiveSelf;
        pooledTools.Remove(ToolType.Staff);
        if (old)
        {
            old.SetActive(false);
            Destroy(old);
        }
        if (holder == null) return;
        var model = CreateToolModel(ToolType.Staff, skinId, holder.Transform);
        if (model == null) return;
        pooledTools[ToolType.Staff] = model;
        // The new staff shows only where the old one did: not over a swung axe or an empty, carrying hand.
        model.SetActive(showing);
    }

    /// <summary>The tool's swing sound, in 3D at the body.</summary>
    private void PlayHitSound(ToolType tool)
    {
        var sounds = Core.The.Sounds;
        if (sounds == null) return;
        var effect = tool switch
        {
            ToolType.Axe => sounds.startHitAxe,
            ToolType.Pickaxe => sounds.startHitPickaxe,
            ToolType.Sickle => sounds.startHitSickle,
            _ => null,
        };
        effect?.Play3D(Transform.Position);
    }
}
