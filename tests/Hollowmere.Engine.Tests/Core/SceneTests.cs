using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Tests.Core;

public class SceneTests : EngineTestBase
{
    private sealed class SeesSiblings : Component
    {
        public int SeenAtStart = -1;
        protected override void Start() => SeenAtStart = GameObject.Scene.RootObjects.Count;
    }

    [Fact]
    public void LoadingASceneBuildsInOrderRaisesStartedAndDestroysTheOldSceneButNotPersistentObjects()
    {
        var order = new List<string>();
        Scene? started = null;
        World.Scenes.SceneStarted += s => { started = s; order.Add("started"); };
        World.Scenes.Register("One", _ =>
        {
            new GameObject("first").AddComponent<SeesSiblings>();
            order.Add("first");
            new GameObject("second");
            order.Add("second");
        });
        World.Scenes.Register("Two", _ => new GameObject("other"));

        var one = World.Scenes.Load("One");
        Assert.Equal(["first", "second", "started"], order);
        Assert.Same(one, started);
        Runner.Step();
        // Start runs after the whole scene was built, so it sees every root.
        Assert.Equal(2, one.RootObjects[0].GetComponent<SeesSiblings>()!.SeenAtStart);

        var keeper = one.RootObjects[1];
        GameObject.DontDestroyOnLoad(keeper);
        var doomed = one.RootObjects[0];

        var two = World.Scenes.Load("Two");
        Assert.True(doomed == null);
        Assert.True(keeper != null);
        Assert.False(one.IsLoaded);
        Assert.Equal(["other"], two.RootObjects.Select(r => r.Name));
        Assert.Contains(keeper, World.Scenes.Persistent.RootObjects);
        Assert.Throws<InvalidOperationException>(() => World.Scenes.Load("Missing"));
    }

    [Fact]
    public void BackgroundLoadWaitsAtNinetyPercentUntilActivationIsAllowed()
    {
        World.Scenes.Register("Next", _ => new GameObject("next"));
        var op = World.Scenes.LoadAsync("Next", framesToLoad: 5);
        Runner.Step(20);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.NotEqual("Next", World.Scenes.ActiveScene.Name);

        op.AllowSceneActivation = true;
        Runner.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Next", World.Scenes.ActiveScene.Name);
    }
}
