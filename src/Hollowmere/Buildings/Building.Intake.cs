using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Persistence;
using Hollowmere.Util;

namespace Hollowmere.Buildings;

// The player in the area: throws from the inventory (and a carried animal), paced by the
// throw pacing, and the models that fly into the building.
public partial class Building
{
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

    private void ResetSpeedup() => _pacing.Reset();

    /// <summary>One intake step: throws come faster and carry more the longer the player stays.</summary>
    private void TryToBuild(float step)
    {
        if (RequiresFollowers()) return;
        if (_pacing.Advance(step))
        {
            Consume();
            _pacing.Thrown();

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
            int taken = Math.Min(entry.amount, Math.Min(_pacing.Value, owned));
            inventory.AddResource(entry.type, -taken, true);
            entry.amount -= taken;
            _resourceReq[i] = entry;
            StoreRequirements();
            int count = _pacing.VisualCount(GameRandom.Shared.NextSingle());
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
}
