/*
 * Checks the parts that present the corruption, built by hand without the game scene:
 * MaterialManager, GrassRing, PlayFootstepVFX and OnPlayerSwitchedZone. The material tests switch
 * the masking of small objects and compare which material instance their renderers hold. The
 * others step a frame where the component needs one, or raise the player's zone events, and then
 * read the result.
 */
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Corruption;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Tests.Corruption;

/// <summary>The material switching, the grass ring's sizing, the footstep check and the zone relay.</summary>
public class CorruptionPresentationTests : CorruptionTest
{
    /// <summary>
    /// The second object has its renderer on an inactive child, so a test that uses both also shows
    /// that masking reaches children that are switched off.
    /// </summary>
    private static (MaterialManager Manager, GameObject A, GameObject B) TwoObjects(Material shared)
    {
        var manager = new GameObject("Materials").AddComponent<MaterialManager>();
        var a = new GameObject("A");
        a.AddComponent<MeshRenderer>().SharedMaterial = shared;
        var b = new GameObject("B");
        var child = new GameObject("Inactive child");
        child.Transform.SetParent(b.Transform);
        child.SetActive(false);
        child.AddComponent<MeshRenderer>().SharedMaterial = shared;
        return (manager, a, b);
    }

    [Fact]
    public void UnmaskingSharesOneCopyAndMaskingRestoresTheOriginal()
    {
        var masked = new Material("Ground", Shaders.MASKED);
        var (manager, a, b) = TwoObjects(masked);
        manager.SetMasked(a, false);
        manager.SetMasked(b, false);
        var copyA = a.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var copyB = b.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.SharedMaterial!;
        // Both objects must get the same copy, so that renderers which shared a material go on
        // sharing one.
        Assert.Same(copyA, copyB);
        Assert.Equal(Shaders.LIT, copyA.Shader);
        // The original must keep its shader, since it is what masking puts back.
        Assert.Equal(Shaders.MASKED, masked.Shader);

        manager.SetMasked(a, true);
        Assert.Same(masked, a.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void MaterialsOfAnotherShaderAreLeftAlone()
    {
        var lit = new Material("Bark", Shaders.LIT);
        var (manager, a, _) = TwoObjects(lit);
        manager.SetMasked(a, false);
        Assert.Same(lit, a.GetComponent<MeshRenderer>()!.SharedMaterial);
        manager.SetMasked(a, true);
        Assert.Same(lit, a.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    /// <summary>
    /// Length 1 gives radius 1 and 40 particles, length 10 gives 8 and 400, with a straight line
    /// between. At 5.5, halfway, that is 1 + 0.5 * 7 = 4.5 and 40 + 0.5 * 360 = 220.
    /// </summary>
    [Theory]
    [InlineData(10f, 8f, 400)]
    [InlineData(1f, 1f, 40)]
    [InlineData(5.5f, 4.5f, 220)] // halfway
    public void TheGrassRingFollowsTheLengthOfItsScale(float lengthOfScale, float radius, int max)
    {
        var ring = new GameObject("Grass ring").AddComponent<GrassRing>();
        ring.greenGrass = new GameObject("Green").AddComponent<ParticleSystem>();
        ring.purpleGrass = new GameObject("Purple").AddComponent<ParticleSystem>();
        // An even scale s has the length s times the root of 3, so dividing by that root gives the
        // wanted length.
        ring.Transform.LocalScale = new Vector3(lengthOfScale / MathF.Sqrt(3f));
        Runner.Step();
        Assert.Equal(radius, ring.greenGrass.ShapeRadius, 3);
        Assert.Equal(radius, ring.purpleGrass.ShapeRadius, 3);
        Assert.Equal(max, ring.greenGrass.MaxParticles);
        Assert.Equal(max, ring.purpleGrass.MaxParticles);
    }

    /// <summary>
    /// With radius 0 only the origin itself is inside; one hundredth of a unit away is already
    /// healthy ground.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]     // radius 0, the border itself counts as inside
    [InlineData(0.01f, 0f, false)]
    [InlineData(30f, 0f, false)]
    public void AFootAtTheOriginOfAnUncorruptedIslandMakesNoDust(float x, float z, bool inside) =>
        Assert.Equal(inside, PlayFootstepVFX.IsInCorruption(new Vector3(x, 0f, z)));

    [Fact]
    public void TheZoneRelayReportsTheStartingSideThenEachCrossing()
    {
        var events = new List<string>();
        var relay = new GameObject("Relay").AddComponent<OnPlayerSwitchedZone>();
        relay.onCorruptionEntered += () => events.Add("entered");
        relay.onCorruptionLeft += () => events.Add("left");
        Runner.Step();
        Assert.Equal(["left"], events); // no player: outside

        GameEvents.RaisePlayerEnteredCorruption();
        // While the relay is inactive it passes nothing on, so the next event is lost. Switching
        // it back on reports nothing by itself, and only the raise after that adds the last
        // "left".
        relay.GameObject.SetActive(false);
        GameEvents.RaisePlayerLeftCorruption();
        relay.GameObject.SetActive(true);
        GameEvents.RaisePlayerLeftCorruption();
        Assert.Equal(["left", "entered", "left"], events);
    }
}
