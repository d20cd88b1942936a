/*
 * Checks the loading screen from opening to hand-over, and the mask display that can show
 * progress. Open loads the loading scene and steps one frame; the tests then run time forward and
 * switch Tarnwick.initialized to stand for publisher services that are ready, late or absent. The
 * game scene is built and held behind the bar, and becomes the active scene only after the bar has
 * had its time and the services are ready or have been waited for long enough. The flag is static,
 * so these tests set it before calling Open.
 */
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Core.Loading;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.UI;
using Hollowmere.Followers;
using Hollowmere.Publisher;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Core;

public class LoadingSceneTests : GameTest
{
    /// <summary>
    /// One step is enough for the loading scene to become active, and keeps the elapsed time close
    /// to zero for tests that measure the bar.
    /// </summary>
    private LoadingController Open()
    {
        GameScenes.Register(Runner.World);
        Runner.World.Scenes.Load(LoadingScene.NAME);
        Runner.Step();
        return Runner.World.Scenes.ActiveScene.FindComponent<LoadingController>()!;
    }

    [Fact]
    public void AFastLoadStillShowsTheBarForTheMinimumTimeThenTheGameTakesOver()
    {
        Tarnwick.initialized = true;
        var loading = Open();
        Runner.Run(0.75f);
        // A bar about half full after 0.75 seconds means about 1.5 seconds for the whole of it.
        // The next 0.9 seconds bring the total to about 1.65, just past that.
        Assert.InRange(loading.maskFill!.FillAmount, 0.45f, 0.55f);
        Assert.Equal(LoadingScene.NAME, Runner.World.Scenes.ActiveScene.Name);
        Runner.Run(0.9f);
        Assert.Equal(GameScenes.GAME, Runner.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void TheBarFillsButTheSceneWaitsForThePublisherServices()
    {
        Tarnwick.initialized = false;
        var loading = Open();
        // Three seconds is well past the time the bar needs, so only the missing services can
        // still hold the scene back.
        Runner.Run(3f);
        Assert.Equal(1f, loading.maskFill!.FillAmount);
        Assert.Equal("100%", loading.percentText!.Text);
        Assert.Equal(LoadingScene.NAME, Runner.World.Scenes.ActiveScene.Name);

        Tarnwick.initialized = true;
        Tarnwick.appVersion = "1.2.3";
        // Two frames are needed: the first sees the services ready and allows the hand-over, the
        // second performs the swap.
        Runner.Step(2);
        Assert.Equal(GameScenes.GAME, Runner.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void ServicesThatNeverComeDoNotKeepThePlayerOnTheLoadingScreen()
    {
        Tarnwick.initialized = false;
        Open();
        // The extra half second covers the frames around the limit. The services never report
        // ready here, so only the time limit can let the game in.
        Runner.Run(LoadingController.MAX_SDK_WAIT + 0.5f);
        Assert.Equal(GameScenes.GAME, Runner.World.Scenes.ActiveScene.Name);
        Assert.Contains(Logged, l => l.Message.Contains("[Loading]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Counts transforms as a measure of how many objects exist. Inactive ones are included, so
    /// merely switching an object on or off does not change the number.
    /// </summary>
    private static int CountObjects(Scene scene)
    {
        int n = 0;
        foreach (var root in scene.RootObjects) n += root.GetComponentsInChildren<Hollowmere.Engine.Core.Transform>(includeInactive: true).Count;
        return n;
    }

    [Fact]
    public void TheGameSceneIsBuiltAndHeldBehindTheBarThenTakesOverWithNothingLeftToBuild()
    {
        Tarnwick.initialized = false;
        var loading = Open();
        Runner.Run(0.5f);
        // Built in a few frames, long before the minimum time is up, and held still.
        var held = Runner.World.Scenes.HeldScene;
        Assert.NotNull(held);
        Assert.Equal(GameScenes.GAME, held.Name);
        Assert.True(loading.sceneLoading!.IsBuilt);
        Assert.NotNull(The.Player);
        // Kept to prove later that the held player has not moved, which would show that the held
        // scene was being simulated.
        var spawnedAt = The.Player.Transform.Position;

        Runner.Run(2f);
        // Past the minimum time, the publisher services not ready: the game waits, and none of it runs.
        Assert.Equal(LoadingScene.NAME, Runner.World.Scenes.ActiveScene.Name);
        Assert.Same(held, Runner.World.Scenes.HeldScene);
        // The followers appear only when the scene's start sequence runs, so an empty list shows
        // that it has not run yet.
        Assert.Empty(FollowerManager.Instance.ActiveFollowers);
        Assert.Equal(spawnedAt, The.Player.Transform.Position);
        Assert.Equal("100%", loading.percentText!.Text);

        int built = CountObjects(held);
        // Starts at -1, which no count can equal, so the test also fails if SceneStarted is not
        // raised.
        int atSwap = -1;
        Runner.World.Scenes.SceneStarted += s => atSwap = CountObjects(s);
        Tarnwick.initialized = true;
        Runner.Step();
        // The bar allowed the hand-over; the swap comes at the start of the next frame.
        Assert.Equal(LoadingScene.NAME, Runner.World.Scenes.ActiveScene.Name);
        Runner.Step();
        // The swap builds nothing; that frame runs the start sequence, as the first frame after a load at once.
        Assert.Same(held, Runner.World.Scenes.ActiveScene);
        Assert.Equal(built, atSwap);
        Assert.True(loading.IsDestroyed);
        Assert.NotEmpty(FollowerManager.Instance.ActiveFollowers);
    }

    [Fact]
    public void AnEighthShowsTwelvePercentAndTheSpinnerTurnsBackwards()
    {
        Tarnwick.initialized = false;
        Tarnwick.appVersion = "";
        var loading = Open();
        // No version known yet: no half line.
        Assert.Equal("", loading.buildVersionLabel!.Text);
        Tarnwick.appVersion = "2.0.1";
        // With 8 as the minimum time and 1 as the progress so far, the bar shows 1 / 8 = 0.125.
        // That is 12.5 percent, which the label must show as 12 and not 13.
        loading.min_loading = 8f;
        Runner.Step(12); // the background load is at its held-back end
        loading.fake_loading_progress = 1f; // the next frame shows 1/8
        Runner.Step();
        Assert.Equal(0.125f, loading.maskFill!.FillAmount, 4);
        Assert.Equal("12%", loading.percentText!.Text);
        Assert.True(loading.spinner!.Rotation < 0f);
        Assert.Equal("BUILD VERSION 2.0.1", loading.buildVersionLabel!.Text);
    }

    /// <summary>
    /// The masks are 100 wide, so insets read as percentages. At 0.25 the first mask is inset 25
    /// from the left and the second 75 from the right; reversing swaps these two values. The knob
    /// stays at 25 either way, and its scale equals the progress.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, 25f, 75f, 25f)]
    [InlineData(true, 0.25f, 75f, 25f, 25f)]
    public void MaskProgressMovesTheInsetsAndTheKnob(bool reverse, float p, float left, float right, float knobX)
    {
        var root = new GameObject("root");
        root.AddComponent<Canvas>();
        var first = root.GetComponent<Canvas>()!.Rect.CreateChild("first");
        first.SizeDelta = new Vector2(100f, 20f);
        var second = root.GetComponent<Canvas>()!.Rect.CreateChild("second");
        second.SizeDelta = new Vector2(100f, 20f);
        var knob = root.GetComponent<Canvas>()!.Rect.CreateChild("knob");
        var display = root.AddComponent<UIMaskLoading>();
        display.firstMask = first.GameObject.AddComponent<UiMask>();
        display.secondMask = second.GameObject.AddComponent<UiMask>();
        display.knob = knob;
        display.reverse = reverse;

        display.Progress(p);
        Assert.Equal(left, display.firstMask.InsetLeft, 3);
        Assert.Equal(right, display.secondMask.InsetRight, 3);
        Assert.Equal(knobX, knob.AnchoredPosition.X, 3);
        Assert.Equal(p, knob.Transform.LocalScale.X, 3);
    }
}
