/*
 * Adds a lasting Evolved state to the radius-driven ones: radius updates and the building's
 * level-ups both lead to EvolveCheck, and once that has set Evolved, radius updates no longer
 * change the look.
 */
using Hollowmere.Buildings;
using Hollowmere.Core;
using Hollowmere.Engine.Core;

namespace Hollowmere.Corruption;

/// <summary>A structure that turns corrupted like anything else and, once its building is built, shows its evolved look for good.</summary>
public sealed class CorruptableStructure : Corruptable
{
    public GameObject? evolvedObject;
    public Building? buildingLogic;

    private Action<int>? _afterLevelUp;

    protected override void SubscribeActions()
    {
        if (buildingLogic == null) return;
        _afterLevelUp ??= OnAfterLevelUp;
        buildingLogic.onAfterLevelUp += _afterLevelUp;
    }

    protected override void UnsubscribeActions()
    {
        // Removing the last handler yields null, so an empty one takes its place and the field
        // stays callable.
        if (buildingLogic != null && _afterLevelUp != null)
            buildingLogic.onAfterLevelUp = (buildingLogic.onAfterLevelUp - _afterLevelUp) ?? (static _ => { });
    }

    public override void UpdateCorruptionState(float radius)
    {
        // Comes first, so a building above level 0 evolves at any radius and skips the base
        // evaluation.
        EvolveCheck();
        if (State != CorruptionState.Evolved) base.UpdateCorruptionState(radius);
    }

    protected override void SetCorruptionState(CorruptionState state)
    {
        base.SetCorruptionState(state);
        evolvedObject?.SetActive(state == CorruptionState.Evolved);
    }

    public void StartCorruptableStructure()
    {
        if (buildingLogic != null) buildingLogic.TryOverrideLockByLevel(CalculateCorruptedAtLevel());
    }

    private void OnAfterLevelUp(int level)
    {
        // Short of full corruption a level-up changes nothing here; the next radius update evolves
        // the structure.
        if (State == CorruptionState.Corrupted) EvolveCheck();
    }

    private void EvolveCheck()
    {
        if (State != CorruptionState.Evolved && buildingLogic != null && buildingLogic.Level > 0)
            SetCorruptionState(CorruptionState.Evolved);
    }
}
