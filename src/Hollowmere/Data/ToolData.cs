using Hollowmere.Core;
using Newtonsoft.Json;

namespace Hollowmere.Data;

/// <summary>One tool: when its stand is offered, how fast and wide it swings, and its models.</summary>
public sealed class ToolData
{
    [JsonRequired] public ToolType toolType;

    /// <summary>Cauldron level from which the tool's pickup stand is offered.</summary>
    public int requiredLevel;

    /// <summary>Seconds between swings.</summary>
    public float gatherSpeed = 1f;

    /// <summary>Full angle of a swing, in degrees.</summary>
    public float gatherArc = 90f;

    /// <summary>Entry 0 is the plain tool; for the staff the index is the equipped skin id.</summary>
    public ToolVisual[] toolVisuals = [];

    /// <summary>A model of the tool and its icon, by name.</summary>
    public struct ToolVisual
    {
        public string visualTemplate;
        public string icon;
    }
}
