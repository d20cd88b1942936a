/*
 * Checks the two late-game scenes by loading them in a headless run: the end state they set up,
 * what the overview camera frames, how far ground is drawn, and what a steady frame allocates.
 * Load puts a scene up and lets it run before a test reads it through the active scene, the static
 * The accessors and Camera.Main. The drawing tests then pass the loaded world to a SceneRenderer
 * with a HeadlessRenderBackend, whose list of draws stands in for a picture. Render must run
 * between BeginFrame and EndFrame, and after the scene has loaded.
 */
using Hollowmere.Buildings;
using Hollowmere.Core;
using Hollowmere.Corruption;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Rendering;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Core;

public class LateGameSceneTests : GameTest
{
    /// <summary>
    /// Registration comes first because the scene is loaded by name. The three seconds of running
    /// give the scene time to settle before a test looks at it. The director must sit on a root
    /// object itself, since children are not searched, and Single fails the test when there is no
    /// director or more than one.
    /// </summary>
    private LateGameDirector Load(string scene)
    {
        GameScenes.Register(Runner.World);
        Runner.World.Scenes.Load(scene);
        Runner.Run(3f);
        return Runner.World.Scenes.ActiveScene.RootObjects.Select(o => o.GetComponent<LateGameDirector>()).Single(d => d != null)!;
    }

    [Fact]
    public void EveryBuildingAndTheCorruptionStandAtTheirLastLevelWithFiftyStacksInFlight()
    {
        var director = Load(LateGameScene.LATE);

        // Inactive children are included, so a building that is switched off cannot escape the
        // level check.
        var buildings = Runner.World.Scenes.ActiveScene.RootObjects.SelectMany(o => o.GetComponentsInChildren<Building>(includeInactive: true)).ToList();
        // Assert.All passes on an empty list, so this guards the next check against finding no
        // buildings.
        Assert.NotEmpty(buildings);
        Assert.All(buildings, b => Assert.True(b.data.IsMaxLevel(b.Level), $"{b.Name} is at level {b.Level}"));
        Assert.Equal(LateGameScene.LastCorruptionLevel, Hollowmere.Persistence.SaveController.data.corruptionLevel);
        Assert.Equal(CorruptionController.CorruptionRadii[^1], The.CorruptionController!.Radius, 1);
        Assert.Equal(LateGameScene.LOOT_IN_FLIGHT, director.LootInFlight);
    }

    [Fact]
    public void TheOverviewShowsTheWholeLastRingThroughTheLevelUpCamera()
    {
        Load(LateGameScene.OVERVIEW);

        var camera = Camera.Main!;
        Assert.Equal(GameCamera.LevelUp, The.CameraController!.ActiveCamera);
        float ring = CorruptionController.CorruptionRadii[^1];
        // System.Numerics multiplies row vectors from the left, so the view matrix has to come
        // before the projection.
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        // Points on the ring, all around, land inside the picture.
        for (int i = 0; i < 16; i++)
        {
            // Sixteen points split the circle into steps of 22.5 degrees; i = 4 gives a quarter
            // turn, which is the point (0, 0, ring) on the ground.
            float a = i * MathF.Tau / 16f;
            var clip = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(MathF.Cos(a) * ring, 0f, MathF.Sin(a) * ring, 1f), viewProjection);
            // Dividing by W turns clip space into picture space, where -1 and 1 are the edges.
            Assert.InRange(clip.X / clip.W, -1f, 1f);
            Assert.InRange(clip.Y / clip.W, -1f, 1f);
        }
    }

    [Theory]
    [InlineData(LateGameScene.OVERVIEW, true)]
    [InlineData(LateGameScene.OVERVIEW, false)]
    [InlineData(LateGameScene.LATE, true)]
    public void FarGroundTilesAreDrawnEitherOneByOneOrJoinedNeverBothAndNeverNone(string scene, bool high)
    {
        Load(scene);
        if (!high) ShaderGlobals.EnableKeyword(ShaderGlobals.LOW_QUALITY);
        var renderers = Runner.World.Scenes.ActiveScene.RootObjects.SelectMany(o => o.GetComponentsInChildren<MeshRenderer>()).Where(r => r.Mesh != null).ToList();
        // Tiles and joined blocks are told apart only by the start of their mesh names, so
        // renaming those meshes breaks this test.
        var tiles = renderers.Where(r => r.Mesh!.Name.StartsWith("Island Ground ", StringComparison.Ordinal)).ToList();
        var blocks = renderers.Where(r => r.Mesh!.Name.StartsWith("Far ground block ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(blocks);
        var backend = new HeadlessRenderBackend();
        backend.BeginFrame();
        new SceneRenderer().Render(backend);
        backend.EndFrame();
        var drawn = backend.Draws.Select(d => d.Renderer).ToHashSet();
        var eye = Camera.Main!.Transform.Position;

        // Compares X and Z only, as a ground footprint, with a small margin so that rounding at a
        // shared edge does not push a tile out of its block.
        static bool Within(Bounds inner, Bounds outer) =>
            inner.Min.X >= outer.Min.X - 1e-3f && inner.Min.Z >= outer.Min.Z - 1e-3f && inner.Max.X <= outer.Max.X + 1e-3f && inner.Max.Z <= outer.Max.Z + 1e-3f;
        int joined = 0;
        foreach (var block in blocks)
        {
            var members = tiles.Where(t => Within(t.WorldBounds, block.WorldBounds)).ToList();
            // A block joins two to four tiles. This and the vertex count are checked before the
            // drawn test below, so they hold for blocks that are not in the picture too.
            Assert.InRange(members.Count, 2, 4);
            // The same triangles as the members' coarse copies.
            Assert.Equal(members.Sum(t => t.LodMesh!.VertexCount), block.Mesh!.VertexCount);
            if (!drawn.Contains(block)) continue;
            joined++;
            // When the block is drawn, none of its tiles may be drawn as well, or the same ground
            // would appear twice.
            Assert.DoesNotContain(members, drawn.Contains);
            Assert.NotEqual(MaskLook.Both, SceneRenderer.MaskSideOf(block.WorldBounds));
            // The switch distance grows with LodScale. The centre of each member must lie beyond
            // it, so a block with even one near tile may not be drawn joined.
            float far = IslandTerrainLod * SceneRenderer.LodScale;
            Assert.All(members, t => Assert.True(System.Numerics.Vector3.Distance(eye, t.WorldBounds.Center) > far));
        }
        // Each tile in view and not too small to see shows, by itself or in its block.
        var frustum = new Frustum(Camera.Main.ViewMatrix * Camera.Main.ProjectionMatrix);
        float cull = high ? RenderSettings.SmallCull : RenderSettings.LowQualitySmallCull;
        // A tile counts as visible when it meets the frustum and its half diagonal is at least
        // distance times the cull factor. With a factor of 0.02, a half diagonal of 1 would pass
        // up to a distance of 50.
        bool Seen(MeshRenderer t) => frustum.Intersects(t.WorldBounds) && t.WorldBounds.Extents.Length() >= System.Numerics.Vector3.Distance(eye, t.WorldBounds.Center) * cull;
        foreach (var tile in tiles.Where(Seen))
            Assert.True(drawn.Contains(tile) || blocks.Any(b => drawn.Contains(b) && Within(tile.WorldBounds, b.WorldBounds)), $"{tile.Mesh!.Name} is missing");
        // Without this the checks on drawn blocks could pass from the overview by never running.
        // The late scene has a near camera instead, so there blocks within 20 units of the eye
        // must stay split.
        if (scene == LateGameScene.OVERVIEW) Assert.True(joined > 0, "from the overview some blocks should be joined");
        else Assert.DoesNotContain(blocks.Where(b => System.Numerics.Vector3.Distance(eye, b.WorldBounds.Center) < 20f), drawn.Contains);
    }

    private const float IslandTerrainLod = Hollowmere.Content.IslandTerrain.GROUND_LOD_DISTANCE;

    [Fact]
    public void ASteadyFrameOfTheLateIslandAllocatesNothingAndGroupsItsDraws()
    {
        // A fixed draw of the loot's flights, so every run sees the same frames. The player walks
        // to and fro as in the benchmark. Pools, sound sources and the lists that hold a frame's
        // draws grow to their peaks in the first twenty seconds and then stay.
        Hollowmere.Util.GameRandom.Reseed(19);
        var touch = new ScriptedTouchSource();
        var input = new TouchInput(touch);
        // Set before the scene loads, so code that reads the current input during loading already
        // gets the scripted one.
        TouchInput.Current = input;
        Load(LateGameScene.LATE);
        var backend = new HeadlessRenderBackend();
        var renderer = new SceneRenderer();
        // Six legs of 20 frames make a cycle of 120, and the X values add up to zero, so the input
        // favours neither side. Frame 45 gives 45 / 20 = 2, the first leg with (1, 0).
        System.Numerics.Vector2[] walk = [new(-1, 0), new(0, 0), new(1, 0), new(1, 0), new(0, 0), new(-1, 0)];
        const int WARM_UP = 1200, MEASURED = 600;
        long allocated = 0;
        int worstFrame = -1;
        long worst = 0;
        for (int i = 0; i < WARM_UP + MEASURED; i++)
        {
            // The counter covers this thread only, so allocations made on other threads do not
            // show in the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The whole frame: input, simulation (loot spawning, flying and going back to its
            // pool, effects restarting, sounds) and drawing.
            touch.KeyAxis = walk[i / 20 % walk.Length];
            input.Poll(Runner.FrameTime);
            Runner.Step();
            backend.BeginFrame();
            renderer.Render(backend);
            backend.EndFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Warm-up frames run exactly the same work but are not counted. The reported worst
            // frame therefore has an index from 1200 to 1799.
            if (i < WARM_UP) continue;
            allocated += bytes;
            if (bytes > worst) (worst, worstFrame) = (bytes, i);
        }

        Assert.True(allocated == 0, $"{allocated} bytes in {MEASURED} steady frames, {worst} of them in frame {worstFrame}");
        // Fewer groups than draws means that at least one group holds several draws.
        Assert.True(renderer.BatchCount < renderer.DrawnCount, $"{renderer.DrawnCount} draws in {renderer.BatchCount} groups");
    }
}
