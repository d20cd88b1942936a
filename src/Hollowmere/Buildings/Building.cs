using System.Collections;
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Routines;
using Hollowmere.Persistence;
using Hollowmere.Player;
using Hollowmere.Publisher;
using Hollowmere.UI;
using Hollowmere.Util;
using Requirement = Hollowmere.Data.BuildingData.ResourceRequirements;

namespace Hollowmere.Buildings;

/// <summary>
/// A structure the player levels up by standing in its interaction area with resources. While the
/// player stays, it takes throws from the inventory that grow faster and bigger, subtracts them
/// from the level's outstanding requirements (kept in the level save) and, once nothing is
/// missing, plays a short ritual and advances a level. Locked until the Cauldron reaches its
/// unlock level.
/// </summary>
public class Building : Component, ISaveObject, ICameraRevealObject, Resources.IResourceFlightTarget
{
    public enum Type
    {
        Decor = 0,
        Cauldron = 1,
        Bridge = 2,
        ComingSoon = 3,
        KrakenShrine = 4,
    }

    /// <summary>Base seconds between two throws.</summary>
    public const float RESOURCE_TAKE_INTERVAL = 0.15f;
    public const float MIN_TAKE_INTERVAL = 0.05f;
    public const float INTERVAL_SPEEDUP_STEP = 0.025f;
    public const float VALUE_SPEEDUP_STEP = 0.075f;
    public const int MAX_RESOURCE_VALUE = 10;
    public const float VISUAL_MAX_STEP = 0.2f;
    public const float VISUAL_MAX_CAP = 2.49f;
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
    public int level;

    protected List<Requirement> _resourceReq = new();
    protected bool _maxLevel;
    protected UIWorldResourceRequirement? _requirementBubble;
    public UIWorldResourceRequirement? RequirementBubble => _requirementBubble;
    protected bool _levellingUp;
    protected int _amountDropped;
    protected bool _addedResources;
    protected float _resourceTakeTimer;
    protected float _throwIntervalSpeedup = 1f;
    protected float _resourceValueSpeedup = 1f;
    protected int _resourceValue = 1;
    protected Vector2 _minMaxVisualAmount = new(1f, 1f);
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

    public int Level => level;
    public List<Requirement> Requirements => _resourceReq;
    public int ElementIndex => elementIndex;
    public bool IsLevellingUp => _levellingUp;
    public int ResourceValue => _resourceValue;
    public bool IsLockedFlag => _locked;
    public void SetElementIndex(int index) => elementIndex = index;
    public int GetLevelRequirement() => _unlockLevel;
    public bool MaxedOut() => _maxLevel;
    public Type GetBuildingType() => type;
    public InteractionArea? GetInteractionArea() => interactionArea;
    public GameObject? GetPointerTarget() => interactionArea?.GameObject;
    public GameObject GetTarget() => GameObject;
    public bool IsLocked() => CauldronLevel < _unlockLevel;

    protected static int CauldronLevel => The.Cauldron != null ? The.Cauldron.level : 0;
    protected GameObject Center => buildingCenter ?? GameObject;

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
        level = save.l;
        CheckMaxLevel();
        _resourceReq = save.req;
        if (_resourceReq.Count == 0) FillRequirements();
        SetupForLevel(level);
    }

    protected virtual void SetupForLevel(int newLevel)
    {
        level = newLevel;
        UpdateVisual();
    }

    /// <summary>Shows the stage of the current level; levels past the last stage keep the last one.</summary>
    protected void UpdateVisual()
    {
        if (visualStages.Length == 0) return;
        int shown = Math.Clamp(level, 0, visualStages.Length - 1);
        for (int i = 0; i < visualStages.Length; i++) visualStages[i]?.SetActive(i == shown);
    }

    private void CheckMaxLevel()
    {
        if (_maxLevel || !data.IsMaxLevel(level)) return;
        _maxLevel = true;
        // The Cauldron keeps its area at max level: followers are still brought to it.
        if (GetType() != typeof(Cauldron)) interactionArea?.GameObject.SetActive(false);
    }

    /// <summary>A fresh copy of the level's requirements, stored in the save record as the live list.</summary>
    private void FillRequirements()
    {
        if (_maxLevel) return;
        var entry = data.GetRequirements(level);
        _resourceReq = entry != null ? new List<Requirement>(entry.resources) : new List<Requirement>();
        StoreRequirements();
    }

    protected void StoreRequirements() => SaveController.Level.SetBuildingSave(elementIndex, level, _resourceReq);

    // ---- start and locking ------------------------------------------------------------------

    public virtual void StartBuilding()
    {
        TryToLockByLevel();
        UpdateRequirementBubble();
    }

    private void TryToLockByLevel()
    {
        if (data.autoCalculateUnlockLevel) return;
        if (data.levelRequirement > 0) _unlockLevel = data.levelRequirement;
        else if (_unlockLevel <= 0) return;
        ApplyLock();
    }

    /// <summary>Set by the building's corruptable structure: the level at which its ground is corrupted.</summary>
    public void TryOverrideLockByLevel(int unlockAt)
    {
        if (!data.autoCalculateUnlockLevel) return;
        if (unlockAt > 0) _unlockLevel = unlockAt;
        ApplyLock();
    }

    private void ApplyLock()
    {
        bool lockedNow = IsLocked();
        ToggleLocked(lockedNow);
        if (!lockedNow) TogglePointerArrow(true);
    }

    public void ToggleLocked(bool value)
    {
        _locked = value;
        interactionArea?.ToggleLocked(value);
        if (value) _requirementBubble?.Toggle(false);
        else UpdateRequirementBubble();
    }

    public void ToggleInteractionAreaLocked(bool value) => interactionArea?.ToggleLocked(value);

    public void PlayUnlockAnimation()
    {
        if (_locked) interactionArea?.PlayUnlockAnimation();
    }

    protected virtual void OnAfterCauldronLevelUp(int cauldronLevel)
    {
        if ((!IsLocked() && type == Type.Cauldron) || _unlockLevel > cauldronLevel) return;
        ToggleLocked(false);
        TogglePointerArrow(true);
    }

    public virtual bool CanShowPointerArrow() => true;

    public void TogglePointerArrow(bool value)
    {
        if (!CanShowPointerArrow() || interactionArea == null) return;
        The.PointerManager?.TogglePointer(interactionArea.Transform, value && !_maxLevel, PointerType);
    }

    private UIPointer.Type PointerType => type switch
    {
        Type.Cauldron => UIPointer.Type.Cauldron,
        Type.Bridge => UIPointer.Type.Bridge,
        Type.ComingSoon => UIPointer.Type.ComingSoon,
        Type.KrakenShrine => UIPointer.Type.Kraken,
        _ => UIPointer.Type.Follower,
    };

    // ---- followers and bubbles --------------------------------------------------------------

    /// <summary>Followers standing at the building's spots and chanting.</summary>
    protected int ActiveFollowerCount() => followerSpots?.GetActiveSlotCount() ?? 0;

    /// <summary>Followers given a spot for this level, whether or not they stand there yet.</summary>
    protected int ReservedFollowerCount() => followerSpots?.GetReservedSlotCount() ?? 0;

    /// <summary>What a follower does at this building's spots: it chants.</summary>
    public virtual Followers.Behaviours.AgentBehaviour CreateWorkForFollower(Followers.Follower follower) =>
        new Followers.Behaviours.ChantBehaviour(follower);

    public bool RequiresFollowers()
    {
        if (_maxLevel) return false;
        int wanted = data.GetRequirements(level)?.followers ?? 0;
        return wanted > 0 && ActiveFollowerCount() < wanted;
    }

    public BuildingData.Requirements GetAllRequirementsToDo() => new()
    {
        followers = (data.GetRequirements(level)?.followers ?? 0) - ActiveFollowerCount(),
        resources = _resourceReq.ToArray(),
    };

    public void OnFollowerStateChanged() => UpdateRequirementBubble();

    /// <summary>The bubble shows what is still missing; never at max level, nor while locked.</summary>
    protected virtual void UpdateRequirementBubble()
    {
        if (_requirementBubble == null) return;
        if (_maxLevel)
        {
            _requirementBubble.Toggle(false);
            return;
        }
        _requirementBubble.UpdateRequirements(_resourceReq);
        if (IsLocked()) _requirementBubble.Toggle(false);
    }

    protected virtual bool CanAssignFollowers() => RequiresFollowers();

    // ---- the player in the area -------------------------------------------------------------

    public const float ASSIGN_BUTTON_SCALE = 0.35f;
    // Low enough over the building that the HUD card along the top of the screen never covers it
    // while the player stands in the building's patch.
    public static readonly Vector3 AssignButtonOffset = new(0f, 1.6f, 0f);

    private void OnAreaEntered()
    {
        ResetSpeedup();
        var converter = The.Player?.character?.Converter;
        var button = The.UIWorldCanvas?.assignButton;
        if (converter == null || button == null || !converter.HasFollowing || !CanAssignFollowers()) return;
        button.Setup(Center, AssignButtonOffset, _setFollowersToWork);
        button.Show(ASSIGN_BUTTON_SCALE);
        The.Sounds?.playerRandomVoice?.Play();
    }

    /// <summary>The assign button's action: the followers walking behind the player take their places here.</summary>
    public void SetFollowersToWork()
    {
        var converter = The.Player?.character?.Converter;
        if (converter != null && converter.HasFollowing)
        {
            converter.AddToBuilding(this);
            The.UIGameplay?.UpdateCauldronProgress();
        }
        The.UIWorldCanvas?.assignButton?.Hide(false);
    }

    private void OnAreaStay()
    {
        if (CanBuild()) TryToBuild(World.Time.FixedDeltaTime);
    }

    private void OnAreaExited()
    {
        if (CanBuild()) The.UIWorldCanvas?.assignButton?.Hide(true);
    }

    private bool CanBuild()
    {
        if (IsLocked())
        {
            // Standing on a locked patch tells the player which Cauldron level opens it.
            The.UIWorldCanvas?.requirementDisplay?.Show(Center.Transform.Position + resourceReqBubbleOffset, _unlockLevel);
            return false;
        }
        return !_maxLevel && !_levellingUp;
    }

    private void ResetSpeedup()
    {
        _resourceValue = 1;
        _minMaxVisualAmount = new Vector2(1f, 1f);
        _throwIntervalSpeedup = 1f;
        _resourceValueSpeedup = 0f;
    }

    /// <summary>One intake step: throws come faster and carry more the longer the player stays.</summary>
    private void TryToBuild(float step)
    {
        if (RequiresFollowers()) return;
        _resourceTakeTimer += step;
        float interval = MathF.Max(RESOURCE_TAKE_INTERVAL * _throwIntervalSpeedup, MIN_TAKE_INTERVAL);
        if (_resourceTakeTimer >= interval)
        {
            Consume();
            _resourceTakeTimer = 0f;
            _throwIntervalSpeedup -= INTERVAL_SPEEDUP_STEP;
            _resourceValueSpeedup += VALUE_SPEEDUP_STEP;
            _minMaxVisualAmount.Y = Math.Clamp(_minMaxVisualAmount.Y + VISUAL_MAX_STEP, 1f, VISUAL_MAX_CAP);
            _resourceValue = Math.Min(MAX_RESOURCE_VALUE, (int)MathF.Floor(_resourceValue + _resourceValueSpeedup));

            if (AllMet())
            {
                _requirementBubble?.Toggle(false);
                BeginLevelUp();
                PlayCompletionSound();
            }
            else
            {
                bool before = _addedResources;
                _addedResources = _amountDropped > 0;
                if (before && !_addedResources) StoppedAddingResources();
            }
        }
        _amountDropped = 0;
    }

    private void PlayCompletionSound()
    {
        var at = Transform.Position;
        buildOverrideSound?.Play3D(at);
        (buildOverrideSound2 ?? The.Sounds?.build)?.Play3D(at);
    }

    private void BeginLevelUp()
    {
        ResetSpeedup();
        LevelUp();
        _amountDropped = 0;
        _addedResources = false;
    }

    /// <summary>
    /// The developer menu's level cheat: the outstanding requirements count as delivered and the
    /// level-up starts exactly as after the throw that meets them, so every stored document ends
    /// as a real level-up leaves it. Seated followers are not asked for. False when the building
    /// is at its last level or already levelling up.
    /// </summary>
    public bool CompleteLevel()
    {
        if (_maxLevel || _levellingUp) return false;
        for (int i = 0; i < _resourceReq.Count; i++)
        {
            var entry = _resourceReq[i];
            entry.amount = 0;
            _resourceReq[i] = entry;
        }
        UpdateRequirementBubble();
        BeginLevelUp();
        return true;
    }

    private bool AllMet()
    {
        for (int i = 0; i < _resourceReq.Count; i++)
            if (_resourceReq[i].amount > 0) return false;
        return true;
    }

    protected virtual void StoppedAddingResources()
    {
        _amountDropped = 0;
        _addedResources = false;
        Ad_AfterResourceInput();
    }

    protected virtual void Consume()
    {
        if (!ConsumePickedObject()) ConsumeResources();
    }

    /// <summary>Takes the carried animal when the level asks for its kind; one per throw.</summary>
    protected bool ConsumePickedObject()
    {
        var picker = The.Player?.character?.Picker;
        if (picker == null || !picker.IsCarrying || picker.Pickable == null) return false;
        var carried = picker.Pickable.GetLootType();
        for (int i = 0; i < _resourceReq.Count; i++)
        {
            var entry = _resourceReq[i];
            if (entry.amount <= 0 || entry.type != carried) continue;
            entry.amount--;
            _resourceReq[i] = entry;
            picker.ConsumeFor(GameObject, null);
            UpdateRequirementBubble();
            StoreRequirements();
            _amountDropped++;
            return true;
        }
        return false;
    }

    /// <summary>Every required type that the inventory holds is served in the same throw.</summary>
    protected void ConsumeResources()
    {
        var inventory = SaveController.inventoryData;
        for (int i = 0; i < _resourceReq.Count; i++)
        {
            var entry = _resourceReq[i];
            if (entry.amount <= 0) continue;
            int owned = inventory.GetResourceCount(entry.type);
            if (owned <= 0) continue;
            int taken = Math.Min(entry.amount, Math.Min(_resourceValue, owned));
            inventory.AddResource(entry.type, -taken, true);
            entry.amount -= taken;
            _resourceReq[i] = entry;
            StoreRequirements();
            int count = (int)Math.Round(_minMaxVisualAmount.X + GameRandom.Shared.NextSingle() * (_minMaxVisualAmount.Y - _minMaxVisualAmount.X), MidpointRounding.ToEven);
            SpawnResourceVisual(entry.type, i * VISUAL_DELAY_PER_TYPE, count);
            UpdateRequirementBubble();
            _amountDropped += taken;
        }
    }

    /// <summary>Presentation only: the inventory was already charged.</summary>
    protected virtual void SpawnResourceVisual(LootElement.Type resource, float delay, int count)
    {
        var character = The.Player?.character;
        if (character == null || resourceFlyTarget == null) return;
        var from = character.Transform.Position + new Vector3(0f, FLY_LIFT, 0f);
        for (int i = 0; i < count; i++)
            Resources.BuildingResource.SpawnInto(this, resource, from, randomizeRotation: true, delay, ThrowsSplash, null);
    }

    /// <summary>Whether throws land with this building's splash rather than the plain landing sound; only the built Cauldron splashes.</summary>
    public virtual bool ThrowsSplash => false;

    /// <summary>Where thrown resources fly: the building's target point.</summary>
    public Vector3 GetResourceFlyTo() => resourceFlyTarget != null ? resourceFlyTarget.Transform.Position : Transform.Position;

    /// <summary>A thrown resource landed; buildings other than the Cauldron show nothing more.</summary>
    public virtual void PlaySplashEffect(LootElement.Type type, Vector3 position) { }

    // ---- level-up ---------------------------------------------------------------------------

    /// <summary>
    /// Saves everything with the requirements at zero and then stops saving: a game killed during
    /// the ritual relaunches at the old level and completes the level-up on the next intake step.
    /// </summary>
    protected virtual void LevelUp()
    {
        _levellingUp = true;
        StoreRequirements();
        SaveController.Save();
        GameManager.SavingDisabled = true;
        Controls.Enabled = false;

        level++;
        _resourceReq.Clear();
        StoreRequirements();
        GameEvents.RaiseBuildingLevelUpStarted();
        StartRoutine(LevelUpSequence());
        CheckMaxLevel();
        FillRequirements();
    }

    protected virtual IEnumerator LevelUpSequence()
    {
        TogglePointerArrow(false);
        onBeganRitual();
        The.Player?.character?.StartRitual(GameObject);
        onBuiltVFX?.SetActive(true);
        yield return Wait.Seconds(buildSequenceDuration - RITUAL_END_LEAD);
        The.Player?.character?.EndRitual();
        yield return Wait.Seconds(RITUAL_END_LEAD);
        FinalizeLevellingUp();
    }

    protected virtual void FinalizeLevellingUp()
    {
        OnAfterLevelUp();
        UpdateVisual();
        GameManager.SavingDisabled = false;
        SaveController.Save();
        Controls.Enabled = true;
        _levellingUp = false;
        if (type == Type.ComingSoon) LevelAnalytics.LevelComplete(CauldronLevel);
    }

    protected virtual void OnAfterLevelUp()
    {
        UpdateRequirementBubble();
        onAfterLevelUp(level);
        Ad_AfterLevelUp();
        GameEvents.RaiseBuildingLevelUpEnded();
    }

    protected virtual void Ad_AfterLevelUp()
    {
        var placement = type switch
        {
            Type.Decor => "int_decor_built",
            Type.Cauldron => "int_cauldron_lvl_up",
            Type.Bridge => "int_bridge_built",
            _ => null,
        };
        if (placement != null) Interstitials.TryToPlay(placement);
    }

    protected virtual void Ad_AfterResourceInput()
    {
        var placement = type switch
        {
            Type.Decor => "int_resources_added_to_decor",
            Type.Cauldron => "int_resources_added_to_cauldron",
            Type.Bridge => "int_resources_added_to_bridge",
            _ => null,
        };
        if (placement != null) Interstitials.TryToPlay(placement);
    }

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
