/*
 * Checks two GameUtils queries, whether any of some given points is on a camera's screen and
 * whether the device has a connection, with a camera at the origin for the first and an overridden
 * reachability for the second.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Tests.Support;
using Hollowmere.Util;

namespace Hollowmere.Tests.Util;

public class VisibleByCameraTests : GameTest
{
    /// <summary>
    /// The rotation stays at its default, so a positive z is in front of the camera and a negative
    /// z behind it.
    /// </summary>
    private static Camera LookingDownZ()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = Vector3.Zero; // looking along +z
        return cam;
    }

    [Fact]
    public void AnyCornerOnScreenCountsAndPointsBehindOrBesideDoNot()
    {
        var cam = LookingDownZ();
        Assert.True(GameUtils.VisibleByCamera([new Vector3(0, 0, 10)], cam));
        Assert.True(GameUtils.VisibleByCamera([new Vector3(500, 0, 10), new Vector3(0, 0, 10)], cam));
        // The line between these two points crosses the middle of the view, but just the points
        // themselves are tested, so a shape wider than the screen counts as not visible.
        Assert.False(GameUtils.VisibleByCamera([new Vector3(500, 0, 10), new Vector3(-500, 0, 10)], cam));
        // Straight behind the camera would mirror onto the middle of the screen.
        Assert.False(GameUtils.VisibleByCamera([new Vector3(0, 0, -10)], cam));
        // With no points there is nothing to find, so the answer is false and not an error.
        Assert.False(GameUtils.VisibleByCamera([], cam));
    }

    [Fact]
    public void ConnectionFollowsTheMachinesReachability()
    {
        // The override stands in for the machine's network state, so the result does not depend on
        // where the test runs. A local network already counts as a connection.
        PlatformServices.Device.ReachabilityOverride = InternetReachability.NotReachable;
        Assert.False(GameUtils.HasConnection());
        PlatformServices.Device.ReachabilityOverride = InternetReachability.ViaLocalAreaNetwork;
        Assert.True(GameUtils.HasConnection());
    }
}
