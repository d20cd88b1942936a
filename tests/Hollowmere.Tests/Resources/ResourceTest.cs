using System.Numerics;
using Hollowmere.Content;
using Hollowmere.Core;
using Hollowmere.Player;
using Hollowmere.Resources;
using Hollowmere.Tests.Player;

namespace Hollowmere.Tests.Resources;

/// <summary>The real game scene with its player standing still on flat ground, and nodes placed around it.</summary>
public abstract class ResourceTest : PlayerTest
{
    protected ResourceTest()
    {
        LoadGame();
        // Long enough for the gatherer's timer to pass every tool's pace before a node comes near.
        Frame(60);
    }

    protected static Character Avatar => The.Player!.character!;
    protected static Gatherer AvatarGatherer => Avatar.GetComponent<Gatherer>()!;

    /// <summary>A node <paramref name="distance"/> units from the avatar, at <paramref name="degrees"/> from its facing (positive to the right).</summary>
    protected Gatherable NodeAt(GatherableType type, float distance, float degrees = 0f)
    {
        var t = Avatar.Transform;
        var direction = Vector3.Transform(t.Forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -degrees * MathF.PI / 180f));
        // The node starts at the next frame, just before that frame's physics ticks.
        return GatherableModels.Build(type, t.Position + direction * distance);
    }

    /// <summary>A node out of the gatherer's reach, started, for hitting by hand.</summary>
    protected Gatherable FarNode(GatherableType type)
    {
        var node = NodeAt(type, 6f);
        Frame();
        return node;
    }
}
