using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;

namespace Hollowmere.UI;

/// <summary>
/// Stand-in for the requirement bubble: it counts and remembers the requests. The gameplay UI's
/// bubble, which pops in and out and follows its target, replaces it.
/// </summary>
public sealed class UIWorldToolRequirement : Component
{
    public int ShowCount { get; private set; }
    public GameObject? FollowTarget { get; private set; }
    public Vector3 Offset { get; private set; }
    public int LevelRequirement { get; private set; } = -1;
    public ToolType Tool { get; private set; } = ToolType.Invalid;

    /// <summary>A level requirement that follows <paramref name="target"/>.</summary>
    public void Show(GameObject target, Vector3 offset, int levelReq) => Record(target, offset, ToolType.Invalid, levelReq);

    /// <summary>A level requirement at a fixed position.</summary>
    public void Show(Vector3 position, int levelReq) => Record(null, position, ToolType.Invalid, levelReq);

    /// <summary>A missing tool, following <paramref name="parent"/>.</summary>
    public void Show(GameObject parent, Vector3 offset, ToolType toolType) => Record(parent, offset, toolType, -1);

    private void Record(GameObject? target, Vector3 offset, ToolType tool, int level)
    {
        ShowCount++;
        FollowTarget = target;
        Offset = offset;
        Tool = tool;
        LevelRequirement = level;
    }
}
