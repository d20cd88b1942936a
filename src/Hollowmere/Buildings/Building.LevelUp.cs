using System.Collections;
using Hollowmere.Core;
using Hollowmere.Engine.Routines;
using Hollowmere.Persistence;
using Hollowmere.Player;

namespace Hollowmere.Buildings;

// The level-up: saved before and after its ritual, so a game ended halfway completes it on the
// next intake; then the interstitials of the building's kind.
public partial class Building
{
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

        Level++;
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
        if (Kind.LevelUpCompletesPlayerLevel) LevelAnalytics.LevelComplete(CauldronLevel);
    }

    protected virtual void OnAfterLevelUp()
    {
        UpdateRequirementBubble();
        onAfterLevelUp(Level);
        Ad_AfterLevelUp();
        GameEvents.RaiseBuildingLevelUpEnded();
    }

    protected virtual void Ad_AfterLevelUp()
    {
        if (Kind.AdAfterLevelUp != null) Interstitials.TryToPlay(Kind.AdAfterLevelUp);
    }

    protected virtual void Ad_AfterResourceInput()
    {
        if (Kind.AdAfterResourceInput != null) Interstitials.TryToPlay(Kind.AdAfterResourceInput);
    }
}
