/*
 * Pins down how a corruption level becomes a radius, and how that radius decides which look an
 * object shows. The tests place boxes at known distances along +X with `Box`, create a controller
 * with `Controller`, then call `SetCorruptionLevel` and let frames pass through `Runner`. Results
 * are read from the controller, from the boxes and from the shader globals, which have to agree.
 * The radii behind the expected values are 0, 8 and 12 for levels 0 to 2, and 72 at level 17.
 */
using Hollowmere.Core;
using Hollowmere.Corruption;
using Hollowmere.Engine.Rendering;
using Hollowmere.Persistence;

namespace Hollowmere.Tests.Corruption;

/// <summary>The radius by level, its animated spread and the states it gives objects in, across and outside it.</summary>
public class CorruptionSpreadTests : CorruptionTest
{
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 8f)]
    [InlineData(2, 12f)]
    [InlineData(17, 72f)]
    [InlineData(20, 72f)]
    public void TheRadiusFollowsTheLevelAtOnceWithoutAnimation(int level, float radius)
    {
        // The saved level is capped at 17 while the requested one is not, so the row for 20 shows
        // that a level past 17 keeps the radius of 72.
        var controller = Controller(Math.Min(level, 17));
        controller.SetCorruptionLevel(level, false, false);
        Assert.Equal(radius, controller.Radius);
        Runner.Step();
        // The -1 passed here matches none of the expected radii, so getting it back would fail
        // even the level 0 row, which expects 0.
        Assert.Equal(radius, ShaderGlobals.GetFloat(ShaderGlobals.RADIUS, -1f));
        Assert.Equal(0.1f, ShaderGlobals.GetFloat(ShaderGlobals.SOFTNESS));
    }

    /// <summary>
    /// An object is Normal while its nearest point is outside the radius, Corrupted once its
    /// farthest point is inside, and Mixed in between. For the box from 7.9 to 8.5, radius 8 holds
    /// 7.9 but not 8.5, which gives Mixed; radius 12 holds both.
    /// </summary>
    [Theory]
    // Box from 7.9 to 8.5: nearest point 7.9, farthest 8.5.
    [InlineData(7.9f, 8.5f, 0, CorruptionState.Normal)]
    [InlineData(7.9f, 8.5f, 1, CorruptionState.Mixed)]
    [InlineData(7.9f, 8.5f, 2, CorruptionState.Corrupted)]
    [InlineData(2f, 4f, 1, CorruptionState.Corrupted)]
    [InlineData(20f, 22f, 3, CorruptionState.Normal)]
    // A point exactly on the border is outside.
    [InlineData(8f, 9f, 1, CorruptionState.Normal)]
    [InlineData(7f, 8f, 1, CorruptionState.Mixed)]
    public void TheStateFollowsHowFarTheDiscReachesIntoTheObject(float from, float to, int level, CorruptionState expected)
    {
        var box = Box<Corruptable>(from, to);
        var controller = Controller(level);
        controller.SetCorruptionLevel(level, false, false);
        Runner.Step(); // the corruptable's own first evaluation agrees

        Assert.Equal(expected, box.State);
        // Each look is hidden in exactly one of the three expected states, so Mixed requires both
        // looks to be active.
        Assert.Equal(expected == CorruptionState.Corrupted, !box.normalObject!.ActiveSelf);
        Assert.Equal(expected == CorruptionState.Normal, !box.corruptedObject!.ActiveSelf);
        Assert.Equal(expected, box.GetCorruptionStateByRadius(CorruptionController.CorruptionRadii[level]));
    }

    /// <summary>
    /// Radius 8 misses the far end at 8.5 and radius 12 reaches it, hence level 2. A box ending at
    /// 80 lies beyond the radius of 72, and -1 stands for no such level.
    /// </summary>
    [Fact]
    public void TheFirstLevelThatCoversAWholeObjectIsTheOneItIsCorruptedAt()
    {
        Assert.Equal(2, Box<Probe>(7.9f, 8.5f).CorruptedAt);
        Assert.Equal(-1, Box<Probe>(70f, 80f).CorruptedAt);
        Assert.Equal(1, Box<Probe>(1f, 2f).CorruptedAt);
    }

    [Fact]
    public void ALevelUpSpreadsTheRadiusOverTheAnimationAndSettlesTheStatesAtItsEnd()
    {
        var box = Box<Corruptable>(9f, 10f);
        var untouched = Box<Corruptable>(30f, 31f);
        var controller = Controller(1);
        controller.SetCorruptionLevel(1, false, false);
        Runner.Step();
        Assert.Equal(CorruptionState.Normal, box.State);

        var changes = new List<CorruptionState>();
        box.onCorruptionStateChanged += changes.Add;
        // The saved level is raised along with the requested one, so both say 2 when the spread
        // starts.
        SaveController.data.corruptionLevel = 2;
        controller.SetCorruptionLevel(2, true, false);
        // The spreading border cuts the object: both looks, masked.
        Assert.True(box.normalObject!.ActiveSelf && box.corruptedObject!.ActiveSelf);
        Assert.Same(MaskedMaterial, box.normalObject.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.False(untouched.corruptedObject!.ActiveSelf);

        Runner.Run(0.2f);
        Assert.InRange(controller.Radius, 8.01f, 11.99f);
        Assert.InRange(ShaderGlobals.GetFloat(ShaderGlobals.RADIUS), 8.01f, 11.99f);
        // The looks have already switched, but the state change is not announced while the border
        // is still moving.
        Assert.Empty(changes);

        // 0.45 seconds have now run in all, which is enough for the radius to arrive at 12 and for
        // the single change to be raised.
        Runner.Run(0.25f);
        Assert.Equal(12f, controller.Radius);
        Assert.Equal([CorruptionState.Corrupted], changes);
        Assert.False(box.normalObject.ActiveSelf);
        Assert.NotEqual(Shaders.MASKED, box.corruptedObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader);
    }

    /// <summary>
    /// The box at 9 to 10 lies between the radii of levels 1 and 2. It is checked before and after
    /// a frame, because a later evaluation must not bring the normal look back.
    /// </summary>
    [Fact]
    public void SettingALevelWithoutAnimationLeavesTheNewlyReachedRingSettledNotCut()
    {
        var box = Box<Corruptable>(9f, 10f);
        var controller = Controller(2);
        controller.SetCorruptionLevel(2, false, false);
        Assert.Equal(CorruptionState.Corrupted, box.State);
        Assert.False(box.normalObject!.ActiveSelf);
        Runner.Step();
        Assert.False(box.normalObject.ActiveSelf);
    }

    /// <summary>
    /// Opens the inherited level calculation to the tests. The bounds are computed first on every
    /// read, so the answer does not depend on a frame having run.
    /// </summary>
    private sealed class Probe : Corruptable
    {
        public int CorruptedAt
        {
            get
            {
                CalculateObjectBounds();
                return CalculateCorruptedAtLevel();
            }
        }
    }
}
