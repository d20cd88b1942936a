using System.Globalization;
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Core;

/// <summary>
/// What a frame shows, in words: the active scene and whether the whole Cauldron is inside the
/// camera's view. Printed beside a screenshot so a run can be checked without looking at it.
/// </summary>
public static class ViewReport
{
    private static readonly List<MeshRenderer> Renderers = new();

    public static string Describe(World world)
    {
        var scene = world.Scenes.ActiveScene.Name;
        var text = "Active scene: " + scene;
        var cauldron = The.Cauldron;
        if (scene != GameScenes.GAME || cauldron == null || cauldron.IsDestroyed) return text;
        return text + "; Cauldron in view: " + (IsWhollyInView(cauldron.GameObject) ? "yes" : "no")
            + "; level " + cauldron.Level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Every corner of the object's drawn bounds (its active meshes) lies inside the main camera's view.</summary>
    public static bool IsWhollyInView(GameObject target)
    {
        var camera = Camera.Main;
        if (camera == null) return false;
        Renderers.Clear();
        target.GetComponentsInChildren(Renderers);
        bool any = false;
        var frustum = camera.Frustum;
        foreach (var r in Renderers)
        {
            if (r.Mesh == null || !r.IsActiveAndEnabled) continue;
            var b = r.WorldBounds;
            for (int corner = 0; corner < 8; corner++)
            {
                var p = new Vector3((corner & 1) == 0 ? b.Min.X : b.Max.X, (corner & 2) == 0 ? b.Min.Y : b.Max.Y, (corner & 4) == 0 ? b.Min.Z : b.Max.Z);
                if (!frustum.Contains(p)) return false;
            }
            any = true;
        }
        Renderers.Clear();
        return any;
    }
}
