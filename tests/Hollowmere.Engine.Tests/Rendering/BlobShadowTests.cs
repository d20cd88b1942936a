/*
 * Checks that a blob shadow follows its owner over the ground without taking on its height or
 * rotation, is drawn after the ground, and shares its owner's visibility and lifetime. Each test
 * renders frames through a RenderScene, then looks at the recorded draws or at the shadow's
 * renderer.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Engine.Tests.Rendering;

public class BlobShadowTests
{
    [Fact]
    public void TheShadowLiesFlatOnTheGroundUnderItsOwnerAndIsDrawnAfterOpaqueThings()
    {
        using var s = new RenderScene();
        s.CameraObject.Transform.SetPositionAndRotation(new Vector3(0f, 14f, -10f), Quat.Euler(55f, 0f, 0f));
        var owner = new GameObject("Sheep");
        owner.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var shadow = owner.AddComponent<BlobShadow>();
        shadow.GroundHeight = 0.5f;
        var ground = s.Add("Ground", Vector3.Zero, new Material("Ground"));

        // The owner hops and spins; the shadow stays flat on the ground below it.
        owner.Transform.LocalPosition = new Vector3(4f, 3f, -1f);
        owner.Transform.LocalRotation = Quat.Euler(30f, 70f, 0f);
        var draws = s.Frame().Draws;

        var blob = shadow.Renderer!.Transform;
        // X and Z come from the owner's new position (4, 3, -1). The height comes from
        // GroundHeight instead: 0.5 with at most 0.1 of lift, not the owner's 3.
        Assert.Equal(4f, blob.Position.X, 4);
        Assert.Equal(-1f, blob.Position.Z, 4);
        Assert.InRange(blob.Position.Y, 0.5f, 0.6f);
        Assert.Equal(Quaternion.Identity, blob.Rotation);
        var order = draws.Select(d => d.Renderer).ToList();
        Assert.True(order.IndexOf(ground) < order.IndexOf(shadow.Renderer), "the blended shadow must come after the ground");
    }

    [Fact]
    public void TheShadowGoesAwayWithItsOwner()
    {
        using var s = new RenderScene();
        var owner = new GameObject("Loot");
        owner.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        var shadow = owner.AddComponent<BlobShadow>();

        Assert.True(s.Frame().Drew(shadow.Renderer!));
        owner.SetActive(false);
        Assert.False(s.Frame().Drew(shadow.Renderer!));
        owner.SetActive(true);
        Assert.True(s.Frame().Drew(shadow.Renderer!));

        GameObject.Destroy(owner);
        // Destruction takes effect at the end of a frame, so one has to run before IsDestroyed can
        // be read as true.
        s.Frame();
        Assert.True(shadow.Renderer!.IsDestroyed);
    }
}
