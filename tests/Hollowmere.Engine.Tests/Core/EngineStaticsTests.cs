using System.Reflection;
using System.Runtime.CompilerServices;
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.UI;

namespace Hollowmere.Engine.Tests.Core;

/// <summary>
/// Everything the engine keeps for a running world hangs off the <see cref="World"/>, so two
/// worlds in one process (two tests running side by side) never share it. A mutable static field
/// anywhere in the engine is a leak between worlds unless it is on the short list below.
/// </summary>
public class EngineStaticsTests
{
    // Each entry says why it may stay process-wide.
    private static readonly HashSet<string> Allowed = new()
    {
        // The log sink is the process's one console or log file.
        "Hollowmere.Engine.Diagnostics.Log.<Sink>k__BackingField",
        // A thread's own diversion of its log lines (tests read what they logged).
        "Hollowmere.Engine.Diagnostics.Log._threadSink",
        // The world that new objects join: one per thread, so worlds on two threads never meet.
        "Hollowmere.Engine.Core.World._current",
        // What a component type overrides is the same in every world; the cache takes a lock.
        "Hollowmere.Engine.Core.UpdateHookCache.Cache",
        // Mesh ids are unique across the process, since meshes built once are shared; taken atomically.
        "Hollowmere.Engine.Rendering.Mesh._nextId",
        // A mesh's coarse copy is the same in every world, as the shared mesh is; the table is
        // safe across threads and lets a copy go with its mesh.
        "Hollowmere.Engine.Rendering.MeshSimplifier.Distant",
        // A constant table, filled once by the type's initialiser and only read after.
        "Hollowmere.Engine.Imaging.PngWriter.CrcTable",
        // The machine the process runs on (device, network, haptics, its folders), set by the
        // program before any world exists; the publisher's services read it.
        "Hollowmere.Engine.Platform.PlatformServices.<Device>k__BackingField",
        "Hollowmere.Engine.Platform.PlatformServices.<Web>k__BackingField",
        "Hollowmere.Engine.Platform.PlatformServices.<Haptics>k__BackingField",
        "Hollowmere.Engine.Platform.PlatformServices.<Urls>k__BackingField",
        "Hollowmere.Engine.Platform.PlatformServices.<PersistentDataPath>k__BackingField",
        "Hollowmere.Engine.Platform.PlatformServices.<PackagedDataPath>k__BackingField",
    };

    [Fact]
    public void TheEngineKeepsNoMutableStateInStaticsOutsideTheAllowedList()
    {
        var offenders = new List<string>();
        foreach (var type in typeof(World).Assembly.GetTypes())
        {
            if (IsCompilerMade(type)) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral) continue;
                if (field.IsInitOnly && IsImmutable(field.FieldType)) continue;
                string name = type.FullName + "." + field.Name;
                if (Allowed.Contains(name)) continue;
                offenders.Add(name + " : " + field.FieldType.Name + (field.IsInitOnly ? " (readonly, mutable contents)" : ""));
            }
        }
        Assert.True(offenders.Count == 0, "Mutable statics in the engine:\n" + string.Join("\n", offenders));
    }

    [Fact]
    public void TwoWorldsKeepTheirOwnShaderValuesLightQualityScreenAndCameras()
    {
        using var first = new HeadlessRunner();
        ShaderGlobals.SetFloat(ShaderGlobals.RADIUS, 7f);
        ShaderGlobals.EnableKeyword(ShaderGlobals.LOW_QUALITY);
        RenderSettings.FogEnd = 12f;
        QualityLevels.Set(0);
        UiScreen.Size = new Vector2(300f, 200f);
        var camera = new GameObject("Camera").AddComponent<Camera>();

        using (var second = new HeadlessRunner())
        {
            Assert.Equal(0f, ShaderGlobals.GetFloat(ShaderGlobals.RADIUS));
            Assert.False(ShaderGlobals.IsKeywordEnabled(ShaderGlobals.LOW_QUALITY));
            Assert.Equal(70f, RenderSettings.FogEnd);
            Assert.Equal(1, QualityLevels.Current);
            Assert.Equal(new Vector2(1280f, 720f), UiScreen.Size);
            Assert.Null(Camera.Main);
            ShaderGlobals.SetFloat(ShaderGlobals.RADIUS, 3f);
        }

        first.World.MakeCurrent();
        Assert.Equal(7f, ShaderGlobals.GetFloat(ShaderGlobals.RADIUS));
        Assert.True(ShaderGlobals.IsKeywordEnabled(ShaderGlobals.LOW_QUALITY));
        Assert.Equal(12f, RenderSettings.FogEnd);
        Assert.Equal(0, QualityLevels.Current);
        Assert.Equal(new Vector2(300f, 200f), UiScreen.Size);
        Assert.Same(camera, Camera.Main);
    }

    [Fact]
    public void WorldsSteppedOnTwoThreadsAtOnceEachSeeOnlyTheirOwnObjects()
    {
        // Each thread builds a world, moves its own renderers every frame and checks that the
        // renderers it sees are its own: a shared registry or current world would mix them up.
        string? failure = null;
        void Run(int count)
        {
            try
            {
                using var runner = new HeadlessRunner();
                var boxes = new List<MeshRenderer>();
                for (int i = 0; i < count; i++) boxes.Add(new GameObject("Box " + i).AddComponent<MeshRenderer>());
                for (int frame = 0; frame < 200; frame++)
                {
                    ShaderGlobals.SetFloat(ShaderGlobals.RADIUS, count + frame);
                    boxes[frame % count].Transform.Position = new Vector3(frame, 0f, 0f);
                    runner.Step();
                    if (MeshRenderer.EnabledRenderers.Count != count || MeshRenderer.EnabledRenderers.Any(r => !boxes.Contains(r)))
                        throw new InvalidOperationException($"world of {count} saw {MeshRenderer.EnabledRenderers.Count} renderers at frame {frame}");
                    if (ShaderGlobals.GetFloat(ShaderGlobals.RADIUS) != count + frame)
                        throw new InvalidOperationException($"world of {count} read another world's radius at frame {frame}");
                }
            }
            catch (Exception e) { failure ??= e.Message; }
        }

        var threads = new[] { new Thread(() => Run(3)), new Thread(() => Run(5)) };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Null(failure);
    }

    // Lambda and method-group caches, fixed-size data blobs and generated regular expressions hold
    // nothing a world could change.
    private static bool IsCompilerMade(Type t) =>
        t.FullName!.Contains("<>", StringComparison.Ordinal)
        || t.FullName.StartsWith("<PrivateImplementationDetails>", StringComparison.Ordinal)
        || t.Namespace == "System.Text.RegularExpressions.Generated";

    /// <summary>
    /// A readonly field is harmless when what it holds cannot change: a value, a string, a delegate,
    /// a read-only view, or an object whose own fields are all readonly. Arrays, lists and
    /// dictionaries can be written through a readonly field and count as mutable.
    /// </summary>
    private static bool IsImmutable(Type t)
    {
        if (t.IsValueType || t == typeof(string) || t == typeof(object) || typeof(Delegate).IsAssignableFrom(t)) return true;
        if (t.IsArray) return false;
        if (t.IsInterface) return t.IsGenericType && t.Name.StartsWith("IReadOnly", StringComparison.Ordinal);
        if (t.Namespace is "System.Collections.Frozen" or "System.Collections.Immutable") return true;
        for (var k = t; k != null && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly) return false;
        return true;
    }
}
