using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;
using Hollowmere.Persistence;
using Hollowmere.Player;
using Hollowmere.Util;

namespace Hollowmere.Resources;

/// <summary>
/// The avatar's gathering: on each physics tick the character gives it, it looks for resource
/// nodes in reach and, at the pace of the tool the closest node needs, swings at every node in
/// front of it that needs that same tool.
/// </summary>
public sealed class Gatherer : CharacterComponent, IGatherer
{
    public const int GATHERABLE_LAYER = 1 << Gatherable.LAYER;
    public const float CHECK_RADIUS = 2f;
    public const int BUFFER_SIZE = 10;
    public const float TOOL_BUBBLE_HEIGHT = 3.5f;

    private float _gatherTimer;
    private bool _canGather = true;
    private readonly Collider[] _gatherablesInRange = new Collider[BUFFER_SIZE];

    public bool CanGather
    {
        get => _canGather;
        set => _canGather = value;
    }

    public float GatherTimer => _gatherTimer;

    public bool HasTool(ToolType tool) => SaveController.inventoryData.HasTool(tool);

    public bool TryToGather()
    {
        if (!_canGather) return false;
        var position = Transform.Position;
        int count = World.Physics.OverlapSphereNonAlloc(position, CHECK_RADIUS, _gatherablesInRange, GATHERABLE_LAYER);
        _gatherTimer += World.Time.FixedDeltaTime;
        if (count == 0) return false;

        var closest = _gatherablesInRange.GetClosest(position, count);
        var node = closest != null ? closest.GetComponent<Gatherable>() : null;
        var nodeData = node?.GetData();
        if (nodeData == null) return false;
        var tool = The.Resources?.database.GetToolData(nodeData.requiredToolType);
        if (tool == null) return false;
        if (!HasTool(tool.toolType))
        {
            The.UIWorldCanvas?.requirementDisplay?.Show(GameObject, new Vector3(0f, TOOL_BUBBLE_HEIGHT, 0f), tool.toolType);
            return false;
        }
        if (_gatherTimer < tool.gatherSpeed) return false;

        bool hit = false;
        var forward = Transform.Forward;
        float halfArc = tool.gatherArc * 0.5f;
        for (int i = 0; i < count; i++)
        {
            var collider = _gatherablesInRange[i];
            var toNode = collider.ClosestPoint(position) - position;
            if (AngleDegrees(forward, toNode) >= halfArc) continue;
            var gatherable = collider.GetComponent<Gatherable>();
            var data = gatherable?.GetData();
            if (gatherable == null || data == null || data.requiredToolType != tool.toolType) continue;
            _character?.TryAnimateGathering(tool.toolType);
            gatherable.ReceiveHit(this);
            hit = true;
        }
        GatherActions.IncreaseGathers();
        _gatherTimer = 0f;
        return hit;
    }

    /// <summary>The unsigned angle between two directions; 0 when either has no length (a node the character stands in is in front).</summary>
    public static float AngleDegrees(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Quat.RAD_TO_DEG;
    }
}
