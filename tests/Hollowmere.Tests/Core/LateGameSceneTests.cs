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

        var buildings = Runner.World.Scenes.ActiveScene.RootObjects.SelectMany(o => o.GetComponentsInChildren<Building>(includeInactive: true)).ToList();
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
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        // Points on the ring, all around, land inside the picture.
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            var clip = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(MathF.Cos(a) * ring, 0f, MathF.Sin(a) * ring, 1f), viewProjection);
            Assert.InRange(clip.X / clip.W, -1f, 1f);
            Assert.InRange(clip.Y / clip.W, -1f, 1f);
        }
    }

    [Fact]
    public void ASteadyFrameOfTheLateIslandAllocatesNothingAndGroupsItsDraws()
    {
        // A fixed draw of the loot's flights, so every run sees the same frames. The player walks
        // to and fro as in the benchmark. Pools, sound sources and the lists that hold a frame's
        // draws grow to their peaks in the first twenty seconds and then stay.
        Hollowmere.Util.GameRandom.Reseed(19);
        var touch = new ScriptedTouchSource();
        var input = new TouchInput(touch);
        TouchInput.Current = input;
        Load(LateGameScene.LATE);
        var backend = new HeadlessRenderBackend();
        var renderer = new SceneRenderer();
        System.Numerics.Vector2[] walk = [new(-1, 0), new(0, 0), new(1, 0), new(1, 0), new(0, 0), new(-1, 0)];
        const int WARM_UP = 1200, MEASURED = 600;
        long allocated = 0;
        int worstFrame = -1;
        long worst = 0;
        for (int i = 0; i < WARM_UP + MEASURED; i++)
        {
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
            if (i < WARM_UP) continue;
            allocated += bytes;
            if (bytes > worst) (worst, worstFrame) = (bytes, i);
        }

        Assert.True(allocated == 0, $"{allocated} bytes in {MEASURED} steady frames, {worst} of them in frame {worstFrame}");
        Assert.True(renderer.BatchCount < renderer.DrawnCount, $"{renderer.DrawnCount} draws in {renderer.BatchCount} groups");
    }
}
