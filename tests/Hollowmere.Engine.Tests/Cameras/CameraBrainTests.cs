/*
 * Checks how the brain picks a live virtual camera and moves its own transform to match. Tests
 * place virtual cameras in the world, step the runner and then read the brain's transform, lens or
 * live camera; the brain is never told about a camera directly. Changes to priority, enabling or
 * targets take effect on the next step, so a Step must come between a change and its check. The
 * frame time set in the constructor turns step counts into blend and damping times.
 */
using System.Numerics;
using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Tweens;

namespace Hollowmere.Engine.Tests.Cameras;

public class CameraBrainTests : EngineTestBase
{
    private readonly CameraBrain _brain;

    public CameraBrainTests()
    {
        // Eight steps make a second. An eighth is exact in binary, so blend times add up without
        // rounding error.
        Runner.FrameTime = 0.125f;
        _brain = new GameObject("Main Camera").AddComponent<CameraBrain>();
    }

    /// <summary>
    /// The GameObject's name doubles as the camera's name in custom blends and activation events.
    /// With the default priority, a camera made later wins over earlier ones.
    /// </summary>
    private VirtualCamera Cam(string name, Vector3 at, int priority = 10)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var cam = go.AddComponent<VirtualCamera>();
        cam.Priority = priority;
        return cam;
    }

    [Fact]
    public void TheHighestPriorityEnabledCameraIsLiveAndAmongEqualsTheLastEnabled()
    {
        var a = Cam("a", Vector3.Zero, priority: 10);
        var b = Cam("b", Vector3.UnitX, priority: 20);
        var c = Cam("c", Vector3.UnitY, priority: 20);
        Runner.Step();
        Assert.Same(c, _brain.LiveCamera);

        b.Enabled = false;
        b.Enabled = true; // enabled again: now the newest of the two at priority 20
        Runner.Step();
        Assert.Same(b, _brain.LiveCamera);

        // Takes the two leaders out in different ways, one through its object and one through its
        // component. Both must drop out of the choice and leave the priority 10 camera.
        b.GameObject.SetActive(false);
        c.Enabled = false;
        Runner.Step();
        Assert.Same(a, _brain.LiveCamera);
    }

    [Fact]
    public void TheFirstCameraCutsAndASwitchBlendsWithTheEaseOverTheDuration()
    {
        _brain.DefaultBlend = new CameraBlend(Ease.Linear, 1f);
        var a = Cam("a", new Vector3(0, 0, 0));
        Runner.Step();
        // The first camera has nothing to blend from, so it is in place after one step despite the
        // one-second default blend.
        Assert.Equal(Vector3.Zero, _brain.Transform.Position);
        Assert.False(_brain.IsBlending);

        var b = Cam("b", new Vector3(8, 0, 0));
        var activations = new List<(string, string?)>();
        // Subscribed after the first camera went live, so the list must hold just the one switch
        // from a to b, however many steps the blend takes.
        _brain.CameraActivated += (now, before) => activations.Add((now.Name, before?.Name));
        Runner.Step(4); // half a second of a one-second blend
        Assert.True(_brain.IsBlending);
        // Four steps of 0.125 s give 0.5 of the way to x = 8. The step that notices the switch
        // already counts towards the blend.
        Assert.Equal(4f, _brain.Transform.Position.X, 3);
        Runner.Step(4);
        Assert.False(_brain.IsBlending);
        Assert.Equal(8f, _brain.Transform.Position.X, 3);
        Assert.Equal([("b", (string?)"a")], activations);
        Assert.Same(b, _brain.LiveCamera);
        Assert.NotSame(a, _brain.LiveCamera);
    }

    [Fact]
    public void CustomBlendsBetweenNamedCamerasOverrideTheDefault()
    {
        _brain.DefaultBlend = new CameraBlend(Ease.Linear, 4f);
        // The key is ordered, from the outgoing camera to the incoming one.
        _brain.CustomBlends[("a", "b")] = CameraBlend.Cut;
        Cam("a", Vector3.Zero);
        Runner.Step();
        Cam("b", new Vector3(8, 0, 0));
        Runner.Step();
        // One step of the default blend would reach only 8 * 0.125 / 4 = 0.25, so x = 8 proves
        // that the cut was used.
        Assert.Equal(8f, _brain.Transform.Position.X, 3);
    }

    [Fact]
    public void FollowKeepsTheOffsetAndLookAtFacesTheTarget()
    {
        var player = new GameObject("player").Transform;
        var cam = Cam("follow", Vector3.Zero);
        cam.FollowOffset = new Vector3(0, 10, -10);
        // Sets both what the camera follows and what it looks at, as the position and facing
        // checks below need.
        cam.SetTarget(player);
        player.Position = new Vector3(5, 0, 5);
        Runner.Step();
        // Player (5, 0, 5) plus offset (0, 10, -10) gives (5, 10, -5). The way back to the player
        // is the offset negated, which is the expected forward direction.
        Assert.Equal(new Vector3(5, 10, -5), _brain.Transform.Position);
        var forward = _brain.Transform.Forward;
        var expected = Vector3.Normalize(new Vector3(0, -10, 10));
        Assert.True(Vector3.Distance(expected, forward) < 1e-3f, $"{forward}");
        // The test sets no field of view, so this is a virtual camera's default reaching the
        // brain's output.
        Assert.Equal(38f, _brain.Output.FieldOfView);
    }

    [Fact]
    public void DampingClosesTheGapOverTimeInsteadOfSnapping()
    {
        var player = new GameObject("player").Transform;
        var cam = Cam("follow", Vector3.Zero);
        cam.FollowOffset = Vector3.Zero;
        cam.Follow = player;
        cam.PositionDamping = 0.5f;
        // Settles the camera at the origin first, so that the player's jump afterwards leaves a
        // gap of 10 for the damping to close.
        Runner.Step();
        player.Position = new Vector3(10, 0, 0);
        Runner.Step();
        float x1 = _brain.Transform.Position.X;
        // After one step the camera must have moved, but not past half of the gap. The 40 steps
        // below are 5 seconds, ten times the damping time.
        Assert.InRange(x1, 0.5f, 5f);
        Runner.Step(40);
        Assert.Equal(10f, _brain.Transform.Position.X, 2);
    }

    [Fact]
    public void NoiseShakesWithinItsAmplitudeAndStopsAtZeroGain()
    {
        var cam = Cam("shaky", new Vector3(0, 5, 0));
        Runner.Step();
        // Noise has no effect until a gain is set, so the resting position is exact.
        Assert.Equal(new Vector3(0, 5, 0), _brain.Transform.Position);

        cam.Noise.AmplitudeGain = 2f;
        float maxOffset = 0f;
        for (int i = 0; i < 40; i++)
        {
            Runner.Step();
            // Noise can pass close to zero on a given step, so the largest offset of 40 steps is
            // kept for both the lower and the upper bound.
            maxOffset = MathF.Max(maxOffset, Vector3.Distance(new Vector3(0, 5, 0), _brain.Transform.Position));
        }
        Assert.True(maxOffset > 0.01f);
        // The bound is the length of the per-axis amplitudes times the gain of 2, plus a small
        // allowance for rounding.
        Assert.True(maxOffset <= cam.Noise.PositionAmplitude.Length() * 2f + 1e-4f);

        cam.Noise.AmplitudeGain = 0f;
        Runner.Step();
        // With the gain back at zero the offset must vanish in one step and leave no drift in
        // position or rotation.
        Assert.Equal(new Vector3(0, 5, 0), _brain.Transform.Position);
        Assert.True(Quat.Angle(Quaternion.Identity, _brain.Transform.Rotation) < 1e-3f);
    }

    [Fact]
    public void ADestroyedTargetLeavesTheCameraWhereItWas()
    {
        var player = new GameObject("player").Transform;
        var cam = Cam("follow", Vector3.Zero);
        cam.FollowOffset = new Vector3(0, 3, 0);
        cam.SetTarget(player);
        player.Position = new Vector3(2, 0, 0);
        Runner.Step();
        GameObject.Destroy(player.GameObject);
        Runner.Step(3);
        // The camera stays at (2, 0, 0) + (0, 3, 0). Treating the lost target as the origin would
        // move it to (0, 3, 0).
        Assert.Equal(new Vector3(2, 3, 0), _brain.Transform.Position);
    }
}
