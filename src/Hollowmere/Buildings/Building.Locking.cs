using Hollowmere.Core;

namespace Hollowmere.Buildings;

// Start and locking: a building stays locked until the Cauldron reaches its unlock level, and
// its off-screen pointer leads the player to it once it opens.
public partial class Building
{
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
        if (_unlockLevel > cauldronLevel) return;
        ToggleLocked(false);
        TogglePointerArrow(true);
    }

    public virtual bool CanShowPointerArrow() => true;

    public void TogglePointerArrow(bool value)
    {
        if (!CanShowPointerArrow() || interactionArea == null) return;
        The.PointerManager?.TogglePointer(interactionArea.Transform, value && !_maxLevel, Kind.Pointer);
    }
}
