using Hollowmere.Core;
using Hollowmere.Resources;

namespace Hollowmere.Corruption;

/// <summary>A resource node: once the border reaches it, its normal look yields nothing more.</summary>
public sealed class CorruptableResource : Corruptable
{
    protected override void SetCorruptionState(CorruptionState state)
    {
        base.SetCorruptionState(state);
        if (state != CorruptionState.Mixed || normalObject == null) return;
        var gatherable = normalObject.GetComponentInChildren<Gatherable>(includeInactive: true);
        gatherable?.SetGatheringEnabled(false);
    }
}
