using System.Collections;
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Routines;
using Hollowmere.Persistence;
using Hollowmere.Publisher;
using Hollowmere.UI;
using Requirement = Hollowmere.Data.BuildingData.ResourceRequirements;

namespace Hollowmere.Buildings;

/// <summary>
/// A structure the player levels up by standing in its interaction area with resources. While the
/// player stays, it takes throws from the inventory that grow faster and bigger, subtracts them
/// from the level's outstanding requirements (kept in the level save) and, once nothing is
/// missing, plays a short ritual and advances a level. Locked until the Cauldron reaches its
/// unlock level.
/// </summary>
public partial class Building : Component, ISaveObject, ICameraRevealObject, Resources.IResourceFlightTarget
{
    public enum Type
    {
        Decor = 0,
        Cauldron = 1,
        Bridge = 2,
        ComingSoon = 3,
        KrakenShrine = 4,
    }

    public const float RITUAL_END_LEAD = 0.3996f;
    public const float VISUAL_DELAY_PER_TYPE = 0.1f;
    public const float FLY_LIFT = 1f;

    public Action onBeganRitual = static () => { };
    public Action<int> onAfterLevelUp = static _ => { };
    public GameObject?[] visualStages = [];
    public int elementIndex;
    public Type type;
    public BuildingData data = new();
    public InteractionArea? interactionArea;
    public GameObject? resourceFlyTarget;
    public float buildSequenceDuration = 2.75f;
    public GameObject? onBuiltVFX;
    public Vector3 resourceReqBubbleOffset = new(0f, 5f, 0f);
    public GameObject? buildingCenter;
    public Followers.FollowerSpots? followerSpots;

    /// <summary>Completion sounds of this building; without the second the shared build sound plays.</summary>
    public Audio.SoundEffect? buildOverrideSound;
    public Audio.SoundEffect? buildOverrideSound2;

    /// <summary>Current level, 0 = not built. The Cauldron's is the game's level.</summary>
    public int Level { get; internal set; }

    protected List<Requirement> _resourceReq = new();
    protected bool _maxLevel;
    protected UIWorldResourceRequirement? _requirementBubble;
    public UIWorldResourceRequirement? RequirementBubble => _requirementBubble;
    protected bool _levellingUp;
    protected int _amountDropped;
    protected bool _addedResources;
    private readonly ThrowPacing _pacing = new();
    protected bool _locked;
    protected int _unlockLevel;

    private readonly Action _onAreaEntered;
    private readonly Action _onAreaStay;
    private readonly Action _onAreaExited;
    private readonly Action<int> _onAfterCauldronLevelUp;
    private readonly Action _setFollowersToWork;

    public Building()
    {
        _onAreaEntered = OnAreaEntered;
        _onAreaStay = OnAreaStay;
        _onAreaExited = OnAreaExited;
        _onAfterCauldronLevelUp = OnAfterCauldronLevelUp;
        _setFollowersToWork = SetFollowersToWork;
    }

    public List<Requirement> Requirements => _resourceReq;
    public int ElementIndex => elementIndex;
    public bool IsLevellingUp => _levellingUp;
    public int ResourceValue => _pacing.Value;
    public void SetElementIndex(int index) => elementIndex = index;
    public int GetLevelRequirement() => _unlockLevel;
    public bool MaxedOut() => _maxLevel;
    public InteractionArea? GetInteractionArea() => interactionArea;
    public GameObject? GetPointerTarget() => interactionArea?.GameObject;
    public GameObject GetTarget() => GameObject;
    public bool IsLocked() => CauldronLevel < _unlockLevel;

    protected static int CauldronLevel => The.Cauldron != null ? The.Cauldron.Level : 0;
    protected GameObject Center => buildingCenter ?? GameObject;

    /// <summary>What this kind of building shows and asks for (pointer, interstitials).</summary>
    protected BuildingKind Kind => BuildingKind.Of(type);

    /// <summary>Whether the interaction area stays at max level; the Cauldron's does, as followers are still brought to it.</summary>
    protected virtual bool KeepsAreaAtMaxLevel => false;

    // ---- creation ---------------------------------------------------------------------------

    protected override void Awake()
    {
        Init();
        if (interactionArea != null)
        {
            interactionArea.OnAreaEnter += _onAreaEntered;
            interactionArea.OnAreaStay += _onAreaStay;
            interactionArea.OnAreaExit += _onAreaExited;
            GameEvents.OnAfterCauldronLevelUp += _onAfterCauldronLevelUp;
        }
        Load();
    }

    protected override void OnDestroy()
    {
        if (interactionArea == null) return;
        interactionArea.OnAreaEnter = (interactionArea.OnAreaEnter - _onAreaEntered)!; // the area's own empty handler always remains
        interactionArea.OnAreaStay = (interactionArea.OnAreaStay - _onAreaStay)!; // the area's own empty handler always remains
        interactionArea.OnAreaExit = (interactionArea.OnAreaExit - _onAreaExited)!; // the area's own empty handler always remains
        GameEvents.OnAfterCauldronLevelUp -= _onAfterCauldronLevelUp;
    }

    protected virtual void Init()
    {
        ApplyRemoteBalance();
        var template = The.Resources?.resourceRequirementBubble;
        if (template != null)
        {
            // Each bubble is a camera-facing world canvas of its own, so it stands at the root.
            _requirementBubble = template.Instantiate();
            _requirementBubble.Transform.Position = Transform.Position + resourceReqBubbleOffset;
        }
        resourceFlyTarget ??= GameObject;
    }

    private void ApplyRemoteBalance()
    {
        var balances = The.Resources?.database.balances;
        if (balances == null) return;
        data = BuildingRequirementBalance.Select(balances, data, BuildingRequirementBalance.ActiveId(Tarnwick.remoteConfig.resource_requirement_balance_id));
    }

    private void Load()
    {
        var save = SaveController.Level.GetBuildingSave(elementIndex);
        if (save.l > data.requirements.Count)
        {
            // Past the last level there is nothing to show or need; a damaged save reads as finished.
            Log.Warning($"[Save] The stored level {save.l} of building {elementIndex} ({GameObject.Name}) is past its last level {data.requirements.Count}; it is read as {data.requirements.Count}.");
            save.l = data.requirements.Count;
        }
        Level = save.l;
        CheckMaxLevel();
        _resourceReq = save.req;
        if (_resourceReq.Count == 0) FillRequirements();
        SetupForLevel(Level);
    }

    protected virtual void SetupForLevel(int newLevel)
    {
        Level = newLevel;
        UpdateVisual();
    }

    /// <summary>Shows the stage of the current level; levels past the last stage keep the last one.</summary>
    protected void UpdateVisual()
    {
        if (visualStages.Length == 0) return;
        int shown = Math.Clamp(Level, 0, visualStages.Length - 1);
        for (int i = 0; i < visualStages.Length; i++) visualStages[i]?.SetActive(i == shown);
    }

    private void CheckMaxLevel()
    {
        if (_maxLevel || !data.IsMaxLevel(Level)) return;
        _maxLevel = true;
        if (!KeepsAreaAtMaxLevel) interactionArea?.GameObject.SetActive(false);
    }

    /// <summary>A fresh copy of the level's requirements, stored in the save record as the live list.</summary>
    private void FillRequirements()
    {
        if (_maxLevel) return;
        var entry = data.GetRequirements(Level);
        _resourceReq = entry != null ? new List<Requirement>(entry.resources) : new List<Requirement>();
        StoreRequirements();
    }

    protected void StoreRequirements() => SaveController.Level.SetBuildingSave(elementIndex, Level, _resourceReq);

    /// <summary>Plays the unlock on a still-locked area while the camera looks at it.</summary>
    public virtual IEnumerator OnReveal()
    {
        yield return Wait.Seconds(1f);
        PlayUnlockAnimation();
        yield return Wait.Seconds(1f);
    }

    public virtual string GetRitualStartAnimation() => "Ritual_Start";
    public virtual string GetRitualFinishAnimation() => "Ritual_Finish";

    /// <summary>The sparks over each follower as a ritual starts.</summary>
    public virtual Engine.Core.Template<Engine.Rendering.ParticleSystem>? GetRitualEffect() =>
        Content.Effects.Named(The.Resources?.database.followerRitualFX);
}
