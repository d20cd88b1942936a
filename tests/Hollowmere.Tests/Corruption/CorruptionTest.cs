using System.Numerics;
using Hollowmere.Corruption;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;
using Hollowmere.Persistence;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Corruption;

/// <summary>A bare scene with a corruption controller and hand-placed corruptables with box looks.</summary>
public abstract class CorruptionTest : GameTest
{
    protected const float FRAME = 1f / 60f;

    /// <summary>A corruptable whose normal look is a box spanning <paramref name="fromX"/>…<paramref name="toX"/> along +X, 1 unit deep and high.</summary>
    protected static T Box<T>(float fromX, float toX) where T : Corruptable, new()
    {
        var root = new GameObject("Corruptable");
        root.SetActive(false);
        root.Transform.Position = new Vector3((fromX + toX) * 0.5f, 0f, 0f);
        var normal = Look(root, "Normal", (toX - fromX) * 0.5f);
        var corrupted = Look(root, "Corrupted", (toX - fromX) * 0.5f);
        var c = root.AddComponent<T>();
        c.normalObject = normal;
        c.corruptedObject = corrupted;
        root.SetActive(true);
        return c;
    }

    /// <summary>A box straddling the X axis whose nearest and farthest points lie at the given distances.</summary>
    protected static GameObject Look(GameObject parent, string name, float halfX)
    {
        var look = new GameObject(name);
        look.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var mesh = new Mesh(name, [], [], []) { Bounds = new Bounds(Vector3.Zero, new Vector3(halfX, 0.5f, 0f)) };
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = MaskedMaterial;
        return look;
    }

    protected static readonly Material MaskedMaterial = new("Ground", Shaders.MASKED);

    protected CorruptionController Controller(int savedLevel)
    {
        SaveController.data.corruptionLevel = savedLevel;
        var go = new GameObject("Corruption");
        go.AddComponent<MaterialManager>();
        var controller = go.AddComponent<CorruptionController>();
        Runner.FrameTime = FRAME;
        return controller;
    }
}
