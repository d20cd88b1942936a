using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.DevTools;

/// <summary>
/// The developer menu's see-through views, drawn flat over the rendered scene: the screen
/// outline of every solid collider, of every trigger volume, and the blocked cells of the
/// walkable surface around the player. Each is switched on its own; all are off by default.
/// </summary>
public static class DevOverlays
{
    /// <summary>How far around the player the walkable surface is shown, in metres.</summary>
    public const float NAV_REACH = 14f;

    private static readonly Color Solid = new(0.2f, 0.85f, 1f, 0.9f);
    private static readonly Color Trigger = new(1f, 0.85f, 0.1f, 0.9f);
    private static readonly Color Blocked = new(1f, 0.2f, 0.3f, 0.8f);
    private const float LINE = 2f;

    public static bool Physics { get; set; }
    public static bool Triggers { get; set; }
    public static bool Navigation { get; set; }

    public static bool Any => Physics || Triggers || Navigation;

    internal static void Reset() => Physics = Triggers = Navigation = false;

    /// <summary>Draws the views that are on; called by the window after the scene, before the interface.</summary>
    public static void Draw(IRenderBackend backend, World world)
    {
        if (!Any) return;
        var camera = Camera.Main;
        if (camera == null) return;
        if (Physics || Triggers) DrawColliders(backend, world.Physics, camera);
        if (Navigation) DrawBlockedCells(backend, world, camera);
    }

    private static void DrawColliders(IRenderBackend backend, PhysicsWorld physics, Camera camera)
    {
        for (int i = 0; i < physics.ColliderCount; i++)
        {
            var c = physics.ColliderAt(i);
            if (!c.IsActiveAndEnabled || (c.IsTrigger ? !Triggers : !Physics)) continue;
            if (TryScreenBox(camera, c.BoundsMin, c.BoundsMax, out var min, out var max))
                Outline(backend, min, max, c.IsTrigger ? Trigger : Solid);
        }
    }

    private static void DrawBlockedCells(IRenderBackend backend, World world, Camera camera)
    {
        var grid = world.Navigation.Surface;
        if (grid == null || !TryViewCentre(camera, out var at)) return;
        float step = grid.CellSize;
        for (float x = at.X - NAV_REACH; x <= at.X + NAV_REACH; x += step)
            for (float z = at.Z - NAV_REACH; z <= at.Z + NAV_REACH; z += step)
            {
                var p = new Vector3(x, at.Y, z);
                if (grid.IsWalkable(p)) continue;
                var s = camera.WorldToScreenPoint(p);
                if (s.Z > 0f) backend.FillRect(new Vector2(s.X - 3f, s.Y - 3f), new Vector2(6f, 6f), Blocked);
            }
    }

    /// <summary>Around the player, or where the middle of the screen meets the ground when the scene has no player.</summary>
    private static bool TryViewCentre(Camera camera, out Vector3 centre)
    {
        var player = The.Player?.character;
        if (player != null)
        {
            centre = player.Transform.Position;
            return true;
        }
        camera.ScreenPointToRay(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f), out var origin, out var direction);
        centre = default;
        if (direction.Y > -1e-3f) return false;
        centre = origin + direction * (-origin.Y / direction.Y);
        return true;
    }

    /// <summary>The screen rectangle around a box's eight corners; false when any corner is behind the camera.</summary>
    private static bool TryScreenBox(Camera camera, Vector3 a, Vector3 b, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? a.X : b.X, (k & 2) == 0 ? a.Y : b.Y, (k & 4) == 0 ? a.Z : b.Z);
            var s = camera.WorldToScreenPoint(corner);
            if (s.Z <= 0f) return false;
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return max.X >= 0f && max.Y >= 0f && min.X <= Screen.Width && min.Y <= Screen.Height;
    }

    private static void Outline(IRenderBackend backend, Vector2 min, Vector2 max, Color color)
    {
        var size = max - min;
        backend.FillRect(min, new Vector2(size.X, LINE), color);
        backend.FillRect(new Vector2(min.X, max.Y - LINE), new Vector2(size.X, LINE), color);
        backend.FillRect(min, new Vector2(LINE, size.Y), color);
        backend.FillRect(new Vector2(max.X - LINE, min.Y), new Vector2(LINE, size.Y), color);
    }
}
