/*
 * Tests how the camera controller switches between virtual cameras, aims them, pans over reveal
 * objects and shakes. The constructor builds a camera rig, and xUnit makes a new instance for each
 * test, so an entry removed from cameraMap in one test is back in the next. A test changes the
 * controller, lets Runner advance by frames or seconds, then compares ActiveCamera, the enabled
 * cameras and the brain's LiveCamera.
 */
using System.Collections;
using Hollowmere.Content;
using Hollowmere.Core;
using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Core;

public class CameraControllerTests : GameTest
{
    private readonly CameraController _controller;

    public CameraControllerTests() => _controller = CameraRig.Build();

    private CameraBrain Brain => _controller.mainCamera!.GetComponent<CameraBrain>()!;

    [Fact]
    public void ExactlyTheActiveKindsCameraIsEnabledAndBecomesLive()
    {
        _controller.Init();
        Runner.Step();
        Assert.Same(_controller.GetVirtualCamera(GameCamera.Player), Brain.LiveCamera);
        Assert.Single(_controller.cameraMap.Values, c => c.Enabled);

        _controller.SetActiveCamera(GameCamera.LevelUp);
        Runner.Step();
        Assert.Equal(GameCamera.LevelUp, _controller.ActiveCamera);
        Assert.Same(_controller.GetVirtualCamera(GameCamera.LevelUp), Brain.LiveCamera);
        Assert.Single(_controller.cameraMap.Values, c => c.Enabled);
    }

    [Fact]
    public void MakingAMissingKindLiveChangesNothingAndSaysSo()
    {
        _controller.Init();
        Runner.Step();
        _controller.cameraMap.Remove(GameCamera.Ghost);
        // Drops messages logged so far, so the warning found at the end can only come from the
        // switch below.
        Logged.Clear();

        _controller.SetActiveCamera(GameCamera.Ghost);
        Runner.Step();

        Assert.Equal(GameCamera.Player, _controller.ActiveCamera);
        // The one enabled camera must still be the player's: a refused switch may not turn the old
        // camera off first and leave the view without one.
        Assert.Same(_controller.GetVirtualCamera(GameCamera.Player), Assert.Single(_controller.cameraMap.Values, c => c.Enabled));
        Assert.Same(_controller.GetVirtualCamera(GameCamera.Player), Brain.LiveCamera);
        Assert.Contains(Logged, l => l.Level == Engine.Diagnostics.LogLevel.Warning && l.Message.Contains("Ghost"));
    }

    [Fact]
    public void ATargetForAMissingKindChangesNothing()
    {
        var player = new GameObject("player");
        _controller.cameraMap.Remove(GameCamera.Ghost);
        _controller.SetCameraTarget(player, GameCamera.Ghost);
        Assert.All(_controller.cameraMap.Values, c => Assert.Null(c.Follow));

        // The same call with a kind still in the map does set a target, which shows that the nulls
        // above come from the missing kind.
        _controller.SetCameraTarget(player, GameCamera.Kraken);
        Assert.Same(player.Transform, _controller.GetVirtualCamera(GameCamera.Kraken)!.LookAt);
    }

    /// <summary>
    /// Notes which camera is active at the moment its reveal begins, then lasts a single frame. Log
    /// and Controller must be set before the pan starts, as OnReveal uses both without a null
    /// check.
    /// </summary>
    private sealed class Revealed : Component, ICameraRevealObject
    {
        public List<(string, GameCamera)>? Log;
        public CameraController? Controller;
        public GameObject GetTarget() => GameObject;
        public IEnumerator OnReveal()
        {
            Log!.Add((Name, Controller!.ActiveCamera));
            yield return null;
        }
    }

    [Fact]
    public void ThePanAlternatesUnlockCamerasThenReturnsToThePlayerAndWaits()
    {
        var log = new List<(string, GameCamera)>();
        var objects = new List<ICameraRevealObject>();
        foreach (var name in new[] { "a", "b", "c" })
        {
            var r = new GameObject(name).AddComponent<Revealed>();
            r.Log = log;
            r.Controller = _controller;
            objects.Add(r);
        }
        var host = new GameObject("host").AddComponent<CameraRevealObject>();
        var pan = host.StartRoutine(_controller.PanToObjects(objects));
        // Four frames cover the three one-frame reveals and the switch back to the player, but not
        // the wait that follows.
        Runner.Step(4);
        Assert.Equal([("a", GameCamera.Unlock1), ("b", GameCamera.Unlock2), ("c", GameCamera.Unlock1)], log);
        Assert.Equal(GameCamera.Player, _controller.ActiveCamera);
        Assert.False(pan.IsDone);
        Runner.Run(0.8f);
        Assert.True(pan.IsDone);
    }

    [Fact]
    public void ABareRevealHoldsTheCameraForTwoSecondsAndAnEmptyPanGoesStraightHome()
    {
        var reveal = new GameObject("spot").AddComponent<CameraRevealObject>();
        var hold = reveal.StartRoutine(reveal.OnReveal());
        // 1.9 s falls just short of the two-second hold and 1.9 + 0.2 = 2.1 s just past it.
        Runner.Run(1.9f);
        Assert.False(hold.IsDone);
        Runner.Run(0.2f);
        Assert.True(hold.IsDone);

        _controller.SetActiveCamera(GameCamera.Kraken);
        var pan = reveal.StartRoutine(_controller.PanToObjects([]));
        // No frame has run since StartRoutine, so an empty pan must switch cameras before its
        // first yield.
        Assert.Equal(GameCamera.Player, _controller.ActiveCamera);
        Runner.Run(0.8f);
        Assert.True(pan.IsDone);
    }

    [Fact]
    public void AShakeDrivesTheNoiseGainAlongItsCurveAndEndsStill()
    {
        var shake = _controller.GetVirtualCamera(GameCamera.LevelUp)!.GetComponent<VirtualCameraShake>()!;
        shake.shakeStrengthCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 2f), new Keyframe(1f, 0f));
        var noise = _controller.GetVirtualCamera(GameCamera.LevelUp)!.Noise;
        shake.Shake();
        // The curve peaks with 2 at key time 0.5, and that peak is due after 1.5 s, so key times 0
        // to 1 are spread over about three seconds. The second run ends at 3.1 s, past the last
        // key.
        Runner.Run(1.5f);
        Assert.InRange(noise.AmplitudeGain, 1.9f, 2f);
        Runner.Run(1.6f);
        Assert.Equal(0f, noise.AmplitudeGain, 3);
    }
}
