using System.Collections;
using System.Globalization;
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Corruption;
using Hollowmere.Resources;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Routines;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Tweens;
using Hollowmere.UI;
using Hollowmere.Util;

namespace Hollowmere.Publisher;

/// <summary>
/// A resource pack standing on the island: while active it offers a rewarded ad, and watching it
/// scatters its reward for the player; it comes back after the remote respawn time. Its reward is
/// the normal resource, or the corrupted one while its place is corrupted.
/// </summary>
public sealed class ResourcePack : RewardedAd, ICameraRevealObject, IActivatableAd
{
    private static readonly WaitSeconds RevealStart = new(1.25f);
    private static readonly WaitSeconds RevealEnd = new(1.5f);

    public bool displayAsUnlocked;
    public LootElement.Type lootType = LootElement.Type.Wood;
    public LootElement.Type corruptedType = LootElement.Type.CorruptedWood;
    public int stackAmount = 10;

    /// <summary>Above the pack, where its "+N" rises from.</summary>
    public const float TEXT_HEIGHT = 3f;
    public const float SCATTER_MIN_RADIUS = 0.5f;
    public const float SCATTER_MAX_RADIUS = 2f;

    private LootElement _reward;
    private bool _active;
    private UIResourcePackAd? _uiPack;
    private Corruptable? _corruptable;
    private Action<CorruptionState>? _onCorruption;

    /// <summary>The button above the pack, made on first need.</summary>
    public UIResourcePackAd? Button => _uiPack;

    public LootElement CurrentReward => _reward;

    public bool IsActive() => _active;

    public GameObject GetTarget() => GameObject;

    /// <summary>True for a non-empty list whose first type is one this pack pays.</summary>
    public bool SupportsAnyOfTheseTypes(LootElement.Type[] types) =>
        types.Length > 0 && (types[0] == lootType || types[0] == corruptedType);

    public bool CanActivate() => !_active && GameUtils.IsLootAvailable(lootType) && GameUtils.IsLootAvailable(corruptedType);

    public void Activate()
    {
        if (!CanActivate()) return;
        _active = true;
        UpdateRewardForCorruption(CorruptionStateHere);
        GameObject.ToggleWithScaleAnim(true, true, 1f);
    }

    /// <summary>The state of the pack's place; a pack without its corruptable part is never corrupted.</summary>
    public CorruptionState CorruptionStateHere => (_corruptable ??= GetComponent<Corruptable>())?.State ?? CorruptionState.Normal;

    protected override void OnEnable()
    {
        _corruptable ??= GetComponent<Corruptable>();
        if (_corruptable == null) return;
        _onCorruption ??= UpdateRewardForCorruption;
        _corruptable.onCorruptionStateChanged += _onCorruption;
    }

    protected override void OnDisable()
    {
        if (_corruptable == null || _onCorruption == null) return;
        _corruptable.onCorruptionStateChanged = (_corruptable.onCorruptionStateChanged - _onCorruption) ?? (static _ => { });
    }

    /// <summary>Re-prices the reward for the place's state: corrupted pays the corrupted type, anything else the normal one.</summary>
    public void UpdateRewardForCorruption(CorruptionState state)
    {
        var type = state == CorruptionState.Corrupted ? corruptedType : lootType;
        _reward = new LootElement(type, GetAmountFromType(type));
        Init(GetIdFromType(type), Type.ResourcePack);
        if (_uiPack == null || _uiPack.IsDestroyed)
        {
            var template = The.Resources?.resourcePackAdTemplate ?? UIResourcePackAd.Template;
            // The button turns with the camera (its billboard), so it reads upright from anywhere.
            _uiPack = template.Instantiate(Visual, worldPositionStays: false);
        }
        _uiPack.UpdateState(this, _reward);
        _uiPack.GameObject.SetActive(true);
    }

    private Transform Visual => Transform.Children.Count > 0 ? Transform.Children[0] : Transform;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_active || other.GetComponentInParent<global::Hollowmere.Player.Player>() == null) return;
        _uiPack?.ToggleButton(true);
        The.Sounds?.resourcePackPopup?.Play3D(Transform.Position);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_active || other.GetComponentInParent<global::Hollowmere.Player.Player>() == null) return;
        _uiPack?.ToggleButton(false);
        The.Sounds?.resourcePackPopupHide?.Play3D(Transform.Position);
    }

    public override void Reward(bool success)
    {
        base.Reward(success);
        if (!success) return;
        The.Sounds?.playerRandomVoice?.Play(1f);
        _active = false;
        RewardStacks(Transform.Position, _reward.amount, _reward.type, stackAmount, true);
        if (_uiPack != null)
        {
            _uiPack.GameObject.SetActive(false);
            _uiPack.ToggleButton(false);
        }
        GameObject.ToggleWithScaleAnim(false, true, 1f);
    }

    public IEnumerator OnReveal()
    {
        yield return RevealStart;
        The.WorldController?.TryToEnableResourcePacks();
        Jump(0.25f, 0.1f);
        yield return RevealEnd;
    }

    private void Jump(float duration, float delay)
    {
        var visual = Visual;
        visual.KillTweens();
        visual.TweenLocalJump(Vector3.Zero, 0.75f, 1, duration).SetDelay(delay);
    }

    // ---- rewards ------------------------------------------------------------------------------

    public static void RewardStacks(Vector3 position, LootElement le, int wantedStacks, bool showText) =>
        RewardStacks(position, le.amount, le.type, wantedStacks, showText);

    public static void RewardStacks(Vector3 position, int amount, LootElement.Type lt, int wantedStacks, bool showText)
    {
        var character = The.Player != null ? The.Player.character : null;
        foreach (var chunk in GenerateChunks(amount, wantedStacks))
        {
            var point = position + GameUtils.RandomPointInAnnulusVector3(SCATTER_MIN_RADIUS, SCATTER_MAX_RADIUS);
            // Each stack is credited and saved as it reaches the character. A type without a loot
            // model has no stack to fly, so it is credited here rather than lost.
            if (Loot.Spawn(lt, point, character?.GameObject, chunk, true, Vector3.Zero) == null)
                LootElement.Claim(new LootElement(lt, chunk), true);
        }
        if (showText) ShowFloatingText(position, amount, lt);
    }

    private static void ShowFloatingText(Vector3 position, int amount, LootElement.Type lt) =>
        WorldText.Spawn("+" + amount.ToString(CultureInfo.InvariantCulture) + "{0}", position + Vector3.UnitY * TEXT_HEIGHT,
            default, 5f, GameResources.GetResourceIconName(lt), false);

    /// <summary>
    /// Splits an amount into stacks of amount / wanted (at least 2, else 1), the remainder last:
    /// 25 in 10 gives twelve stacks of 2 and one of 1.
    /// </summary>
    public static List<int> GenerateChunks(int amount, int wantedStacks)
    {
        int chunk = wantedStacks > 0 ? amount / wantedStacks : 0;
        if (chunk < 2) chunk = 1;
        var chunks = new List<int>();
        int left = amount;
        while (left > chunk)
        {
            chunks.Add(chunk);
            left -= chunk;
        }
        if (left >= 1) chunks.Add(left);
        return chunks;
    }

    public static int GetAmountFromType(LootElement.Type type)
    {
        var c = Tarnwick.remoteConfig;
        return type switch
        {
            LootElement.Type.Wood => c.ad_resource_pack_wood_amount,
            LootElement.Type.Stone => c.ad_resource_pack_stone_amount,
            LootElement.Type.Mushroom => c.ad_resource_pack_mushroom_amount,
            LootElement.Type.Pumpkin => c.ad_resource_pack_pumpkin_amount,
            LootElement.Type.CorruptedWood => c.ad_resource_pack_corrupted_wood_amount,
            LootElement.Type.CorruptedStone => c.ad_resource_pack_corrupted_stone_amount,
            LootElement.Type.CorruptedMushroom => c.ad_resource_pack_corrupted_mushroom_amount,
            LootElement.Type.CorruptedPumpkin => c.ad_resource_pack_corrupted_pumpkin_amount,
            LootElement.Type.Fish => c.ad_resource_pack_fish_amount,
            _ => 1,
        };
    }

    public static string GetIdFromType(LootElement.Type type) => type switch
    {
        LootElement.Type.Stone => TarnwickConfig.AD_REW_RES_STONE,
        LootElement.Type.Mushroom => TarnwickConfig.AD_REW_RES_MUSHROOM,
        LootElement.Type.Pumpkin => TarnwickConfig.AD_REW_RES_PUMPKIN,
        LootElement.Type.CorruptedWood => TarnwickConfig.AD_REW_RES_COR_WOOD,
        LootElement.Type.CorruptedStone => TarnwickConfig.AD_REW_RES_COR_STONE,
        LootElement.Type.CorruptedMushroom => TarnwickConfig.AD_REW_RES_COR_MUSHROOM,
        LootElement.Type.CorruptedPumpkin => TarnwickConfig.AD_REW_RES_COR_PUMPKIN,
        LootElement.Type.Fish => TarnwickConfig.AD_REW_RES_FISH,
        _ => TarnwickConfig.AD_REW_RES_WOOD, // wood, the animals and anything unknown
    };
}
