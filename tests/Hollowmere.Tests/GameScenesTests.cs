/*
 * Registers the game's scenes before loading one by name, runs it without a display, and expects
 * it to be started and active.
 */
using Hollowmere.Core;
using Hollowmere.Engine.Headless;

namespace Hollowmere.Tests;

public class GameScenesTests
{
    [Fact]
    public void GameSceneLoadsAndRunsHeadless()
    {
        using var runner = new HeadlessRunner();
        GameScenes.Register(runner.World);
        var scene = runner.World.Scenes.Load(GameScenes.GAME);
        runner.Run(1f);
        Assert.True(scene.HasStarted);
        Assert.Equal(GameScenes.GAME, runner.World.Scenes.ActiveScene.Name);
    }
}
