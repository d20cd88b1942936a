/*
 * Checks the camera's mapping between world and screen, its kept projection, its visibility test
 * and the choice of the main camera. The tests lean on the starting state of RenderScene: a camera
 * at the origin looking along +Z, with the screen centre at (640, 360). Screen points carry the
 * depth along the view axis in Z, in world units, which is what makes the mapping reversible.
 */
using System.Numerics;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// minX and minY are limits, not exact results: x = 2 must land beyond 641 and x = -2 before
    /// 639. For a zero coordinate the limit is ignored and the point must hit the centre of the
    /// screen.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 640f, 360f)]
    [InlineData(2f, 0f, 10f, 640f + 1f, 360f)] // right of the view axis: further right on screen
    [InlineData(0f, 2f, 10f, 640f, 360f + 1f)] // above: higher on screen (y grows upward)
    [InlineData(-2f, -2f, 10f, 640f - 1f, 360f - 1f)]
    public void WorldPointsLandOnTheScreenWithYUp(float x, float y, float z, float minX, float minY)
    {
        using var s = new RenderScene();
        var p = s.Camera.WorldToScreenPoint(new Vector3(x, y, z));

        Assert.Equal(z, p.Z, 3);
        if (x == 0f) Assert.Equal(640f, p.X, 2);
        else if (x > 0f) Assert.True(p.X > minX, $"x {p.X}");
        else Assert.True(p.X < minX, $"x {p.X}");
        if (y == 0f) Assert.Equal(360f, p.Y, 2);
        else if (y > 0f) Assert.True(p.Y > minY, $"y {p.Y}");
        else Assert.True(p.Y < minY, $"y {p.Y}");
    }

    // The projection is kept between reads; each of these must show at the next read.
    [Theory]
    [InlineData("camera moved")]
    [InlineData("camera turned")]
    [InlineData("rig moved")]
    [InlineData("field of view")]
    [InlineData("far clip")]
    [InlineData("screen size")]
    public void TheProjectionFollowsEveryChangeOfPoseLensAndScreen(string change)
    {
        using var s = new RenderScene();
        var rig = new Hollowmere.Engine.Core.GameObject("Rig");
        // Makes the camera a child, so that "rig moved" changes its world pose while its own local
        // transform stays untouched.
        s.CameraObject.Transform.SetParent(rig.Transform, false);
        var point = new Vector3(1.5f, 2f, 9f);
        // This read fills the kept projection. Without it nothing stale could exist, and the test
        // would pass even if changes went unnoticed.
        _ = s.Camera.WorldToScreenPoint(point);

        switch (change)
        {
            case "camera moved": s.CameraObject.Transform.LocalPosition += new Vector3(0.5f, 0f, 1f); break;
            case "camera turned": s.CameraObject.Transform.LocalRotation = Quat.Euler(0f, 10f, 0f); break;
            case "rig moved": rig.Transform.Position = new Vector3(-2f, 1f, 0f); break;
            case "field of view": s.Camera.FieldOfView = 60f; break;
            case "far clip": s.Camera.FarClip = 20f; break;
            case "screen size": Screen.SetSize(800, 600); break;
        }

        // Built from the separate view and projection matrices, in that order because vectors are
        // rows here, as the reference for the combined matrix.
        var fresh = Vector4.Transform(new Vector4(point, 1f), s.Camera.ViewMatrix * s.Camera.ProjectionMatrix);
        Assert.Equal(fresh, Vector4.Transform(new Vector4(point, 1f), s.Camera.ViewProjectionMatrix));
        // Dividing by W gives -1 to 1 across the screen, which is then mapped to 0 to Width: 0
        // becomes half the width, 400 on the 800-wide screen.
        Assert.Equal((fresh.X / fresh.W + 1f) * 0.5f * Screen.Width, s.Camera.WorldToScreenPoint(point).X, 3);
    }

    [Fact]
    public void TheTopEdgeOfTheViewIsHalfTheFieldOfViewUp()
    {
        using var s = new RenderScene();
        float half = s.Camera.FieldOfView * 0.5f * Quat.DEG_TO_RAD;
        // At depth 10 the view's upper edge lies tan(half) * 10 above the axis, so this point must
        // land on the top row. It holds only while FieldOfView is the full vertical angle in
        // degrees.
        var top = s.Camera.WorldToScreenPoint(new Vector3(0f, MathF.Tan(half) * 10f, 10f));
        Assert.Equal(Screen.Height, top.Y, 1);
    }

    [Theory]
    [InlineData(100f, 600f, 12f)]
    [InlineData(1200f, 40f, 3f)]
    [InlineData(640f, 360f, 50f)]
    public void ScreenToWorldIsTheInverseOfWorldToScreenForATurnedCamera(float sx, float sy, float depth)
    {
        using var s = new RenderScene();
        s.CameraObject.Transform.SetPositionAndRotation(new Vector3(3f, 15f, -12f), Quat.Euler(55f, 20f, 0f));

        // The third component is the distance into the view; a screen position without it names a
        // whole line of world points.
        var world = s.Camera.ScreenToWorldPoint(new Vector3(sx, sy, depth));
        var back = s.Camera.WorldToScreenPoint(world);

        Assert.Equal(sx, back.X, 1);
        Assert.Equal(sy, back.Y, 1);
        Assert.Equal(depth, back.Z, 2);
    }

    [Fact]
    public void APointBehindTheCameraIsNotVisibleAndHasNegativeDepth()
    {
        using var s = new RenderScene();
        Assert.True(s.Camera.IsVisible(new Vector3(0f, 0f, 5f)));
        Assert.False(s.Camera.IsVisible(new Vector3(0f, 0f, -5f)));
        // The sign of Z is what tells a point behind the camera from one in front, since X and Y
        // alone still look like a screen position.
        Assert.True(s.Camera.WorldToScreenPoint(new Vector3(0f, 0f, -5f)).Z < 0f);
        Assert.False(s.Camera.IsVisible(new Vector3(0f, 0f, 0.1f))); // nearer than the near plane
    }

    [Fact]
    public void TheFirstEnabledCameraIsMain()
    {
        using var s = new RenderScene();
        // Also enabled, yet it becomes Main only once the earlier camera is switched off.
        var second = new Engine.Core.GameObject("Second").AddComponent<Camera>();
        Assert.Same(s.Camera, Camera.Main);
        s.Camera.Enabled = false;
        Assert.Same(second, Camera.Main);
    }
}
