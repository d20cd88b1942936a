/*
 * Checks the on-screen pointers that lead to distant targets, and the texts that float or stand in
 * the world. The pointer tests ask the manager for a pointer with `TogglePointer`, step the runner
 * so fading and placement can happen, then read the pointer back from `_pointerMap`, which is
 * keyed by the target's transform. The text tests spawn through `WorldText` and follow the colour,
 * height, font and parent over time. Both classes load the game in their constructors, and a first
 * game already shows one pointer of its own.
 */
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.UI;
using Hollowmere.Tests.Support;
using Hollowmere.UI;

namespace Hollowmere.Tests.UI;

public class UIPointerManagerTests : GameTest
{
    public UIPointerManagerTests()
    {
        // Set before the game loads, because the placement tests rely on a canvas 1280 units wide.
        UiScreen.Size = new Vector2(1280f, 720f);
        LoadGame();
    }

    private static UIPointerManager Manager => The.PointerManager!;
    private static Transform Target(string name, Vector3 at)
    {
        var t = new GameObject(name).Transform;
        t.Position = at;
        return t;
    }

    [Fact]
    public void SixTargetsUseTheFivePrecreatedPointersAndOneMore()
    {
        // A first game already points at a tree; free that pointer so the pool starts empty-handed.
        foreach (var shown in Manager._pointerMap.Keys.ToList()) Manager.TogglePointer(shown, false, UIPointer.Type.Default);
        Assert.Equal(5, Manager._pointerPool.Count);
        for (int i = 0; i < 6; i++) Manager.TogglePointer(Target("t" + i, new Vector3(i, 0, 20)), true, UIPointer.Type.Wood);
        // The pool counts pointers in use as well as free ones, so the sixth target raises it to
        // six, matching the map.
        Assert.Equal(6, Manager._pointerPool.Count);
        Assert.Equal(6, Manager._pointerMap.Count);
    }

    [Fact]
    public void ShowingTwiceKeepsOnePointerAndHidingOnceRemovesIt()
    {
        var t = Target("t", new Vector3(0, 0, 20));
        Manager.TogglePointer(t, true, UIPointer.Type.Cauldron);
        var pointer = Manager._pointerMap[t];
        // Asking again with another kind changes nothing: the target keeps its pointer and its
        // first icon.
        Manager.TogglePointer(t, true, UIPointer.Type.Follower);
        Assert.Same(pointer, Manager._pointerMap[t]);
        Assert.NotNull(pointer.icon!.Sprite); // the first kind's icon stays
        // The kind passed here differs from the one shown, so hiding goes by target alone.
        Manager.TogglePointer(t, false, UIPointer.Type.Default);
        Assert.False(Manager.HasPointer(t));
        Assert.False(pointer.GameObject.ActiveSelf);
        Manager.TogglePointer(t, false, UIPointer.Type.Default); // nothing to hide: no effect
    }

    [Fact]
    public void UnderTheLevelUpCameraEveryPointerHidesAndComesBackWithThePlayCamera()
    {
        // Resource kinds, which all show under the play camera (villager pointers are capped, below).
        var targets = Enumerable.Range(0, 8).Select(i => Target("node " + i, new Vector3(40f * MathF.Cos(i), 0f, 40f * MathF.Sin(i)))).ToList();
        // `%` binds before `+`, so the eight targets cycle through the four kinds that start at
        // `Wood`; target 5 gets `Wood + 1`.
        for (int i = 0; i < targets.Count; i++) Manager.TogglePointer(targets[i], true, UIPointer.Type.Wood + i % 4);
        Runner.Step(60);
        Assert.All(targets, t => Assert.True(Manager._pointerMap[t].canvasGroup!.Alpha > 0.9f));

        The.CameraController!.SetActiveCamera(GameCamera.LevelUp);
        // A single step must bring alpha to exactly 0, so pointers vanish at once here, whereas
        // coming back is given 60 steps to fade in.
        Runner.Step();
        Assert.All(targets, t => Assert.Equal(0f, Manager._pointerMap[t].canvasGroup!.Alpha));

        The.CameraController.SetActiveCamera(GameCamera.Player);
        Runner.Step(60);
        Assert.All(targets, t => Assert.True(Manager._pointerMap[t].canvasGroup!.Alpha > 0.9f));
    }

    [Fact]
    public void OnlyTheNearestVillagersShowTheirPointersAndAFarOneShowsOnceItIsAmongThem()
    {
        var player = The.Player!.character!.Transform.Position;
        // Villagers waiting to be converted, as the population makes them: each asks for its own pointer.
        var villagers = Enumerable.Range(0, 8).Select(i =>
        {
            // Villagers stand in a line at 10, 15 and so on up to 45 units, so the list is already
            // sorted from nearest to farthest and `Take` and `Skip` split it at the cap.
            var f = Hollowmere.Content.Followers.FollowerTemplate.Template.Instantiate(player + new Vector3(0f, 0f, 10f + 5f * i), Quaternion.Identity);
            f.Init(null, 0, new Hollowmere.Persistence.LevelSave.FollowerSave(0) { s = Hollowmere.Followers.Follower.State.Convertable }, null);
            return f.Transform;
        }).ToList();
        // A decor building's pointer wears the villagers' icon but leads to a building: never capped.
        var building = Target("building", player + new Vector3(0f, 0f, 70f));
        Manager.TogglePointer(building, true, UIPointer.Type.Follower);
        var pack = Target("pack", player + new Vector3(0f, 0f, 80f));
        // The building and the pack lie farther off than the last villager, so showing them proves
        // that they are left out of the ranking.
        Manager.TogglePointer(pack, true, UIPointer.Type.Wood);
        Runner.Step(60);

        float Alpha(Transform t) => Manager._pointerMap[t].canvasGroup!.Alpha;
        Assert.All(villagers, t => Assert.True(Manager.HasPointer(t), t.GameObject.Name));
        Assert.All(villagers.Take(UIPointerManager.MAX_FOLLOWER_POINTERS), t => Assert.True(Alpha(t) > 0.9f, t.GameObject.Name));
        Assert.All(villagers.Skip(UIPointerManager.MAX_FOLLOWER_POINTERS), t => Assert.True(Alpha(t) < 0.1f, t.GameObject.Name));
        Assert.True(Alpha(building) > 0.9f, "a building's pointer is not capped");
        Assert.True(Alpha(pack) > 0.9f, "other kinds are not capped");

        // Converting the nearest takes its pointer away: the next one in line shows.
        Manager.TogglePointer(villagers[0], false, UIPointer.Type.Default);
        Runner.Step(60);
        // With the nearest gone, the villager just past the cap moves into it and the one after
        // stays faded. Reading index cap + 1 from eight villagers works only while the cap is at
        // most 6.
        Assert.True(Alpha(villagers[UIPointerManager.MAX_FOLLOWER_POINTERS]) > 0.9f);
        Assert.True(Alpha(villagers[UIPointerManager.MAX_FOLLOWER_POINTERS + 1]) < 0.1f);
    }

    [Fact]
    public void PointersStayInTheCentralBandEvenForTargetsBehindTheCamera()
    {
        var behind = Target("behind", The.Player!.character!.Transform.Position + new Vector3(0, 0, -60));
        var far = Target("far east", new Vector3(500, 0, 10));
        Manager.TogglePointer(behind, true, UIPointer.Type.Kraken);
        Manager.TogglePointer(far, true, UIPointer.Type.Bridge);
        Runner.Step(3);
        var size = The.PointerManager!.GetComponent<Canvas>()!.Size;
        foreach (var t in new[] { behind, far })
        {
            // Dividing by the canvas size turns the position into a fraction of the screen, and
            // the 1e-4 allows for rounding.
            var p = Manager._pointerMap[t].Rect.AnchoredPosition / size;
            Assert.InRange(p.X, 0.24f - 1e-4f, 0.85f + 1e-4f);
            Assert.InRange(p.Y, 0.3f - 1e-4f, 0.8f + 1e-4f);
        }
        // A target this far east must be pushed right to the band's edge: 0.85 of 1280 is 1088.
        Assert.Equal(0.85f, Manager._pointerMap[far].Rect.AnchoredPosition.X / size.X, 3);
    }

    [Fact]
    public void APointerToTheFarTopLeftStaysClearOfTheInventoryColumn()
    {
        var northWest = Target("north-west", new Vector3(-500f, 0f, 500f));
        Manager.TogglePointer(northWest, true, UIPointer.Type.Wood);
        Runner.Step(3);

        var canvas = The.PointerManager!.GetComponent<Canvas>()!.Size;
        var pointer = Manager._pointerMap[northWest].Rect;
        // Half the width is taken off because the anchored position is treated as the pointer's
        // centre.
        float pointerLeft = pointer.AnchoredPosition.X - pointer.SizeDelta.X * 0.5f;
        var column = The.UIGameplay!.GetComponentInChildren<UIInventory>()!.layout!;
        // The pivot says how much of the width lies to the right of the anchored position: all of
        // it at 0, none at 1.
        float columnRight = column.AnchoredPosition.X + column.SizeDelta.X * (1f - column.Pivot.X);
        Assert.Equal(1280f, canvas.X);
        Assert.True(pointerLeft > columnRight, $"the pointer's left edge {pointerLeft} is over the inventory, which reaches {columnRight}");
    }

    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(4f, 1f)]
    public void APointerFadesOutNearItsTargetAndInFartherAway(float distance, float alpha)
    {
        var player = The.Player!.character!.Transform.Position;
        var t = Target("t", player + new Vector3(distance, 0, 0));
        Manager.TogglePointer(t, true, UIPointer.Type.Follower);
        var group = Manager._pointerMap[t].canvasGroup!;
        // Starts from the opposite end, so a pointer whose alpha never changes cannot pass.
        group.Alpha = 1f - alpha;
        Runner.Run(2f);
        Assert.Equal(alpha, group.Alpha, 2);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]      // the target is north of the player: the arrow (drawn pointing up) stays up
    [InlineData(1f, 0f, 270f)]    // east: a quarter turn clockwise
    [InlineData(-1f, 0f, 90f)]    // west: a quarter turn counter-clockwise
    public void TheArrowTurnsFromThePlayerTowardsTheTarget(float dx, float dz, float counterClockwise)
    {
        var player = The.Player!.character!.Transform.Position;
        var t = Target("t", player + new Vector3(dx, 0, dz) * 10f);
        Manager.TogglePointer(t, true, UIPointer.Type.Wood);
        Runner.Step(2);
        float rotation = Manager._pointerMap[t].arrow!.Rotation;
        // `DeltaAngle` compares around the circle, so 359.5 degrees counts as half a degree away
        // from 0 and not as 359.5.
        Assert.InRange(Hollowmere.Engine.Maths.Mathx.DeltaAngle(counterClockwise, rotation), -1f, 1f); // the player may settle a little on the terrain
    }
}

/// <summary>
/// Follows world texts through spawning, fading, pooling and reuse in a loaded game.
/// </summary>
public class WorldTextTests : GameTest
{
    public WorldTextTests() => LoadGame();

    [Fact]
    public void AFloatingTextRisesFadesAndGoesBackToItsPool()
    {
        var wt = WorldText.Spawn("+5{0}", new Vector3(1, 2, 3), new Color(1f, 0.5f, 0f, 1f), 5f, "resource_icon_Wood", withShadows: true)!;
        Assert.Equal("+5<sprite=\"Resources_Atlas\" name=\"resource_icon_Wood\">", wt.textMesh!.Text);
        Assert.Equal(wt.shadowFont, wt.CurrentFont);
        // The given colour is converted with a 2.2 power: a green of 0.5 becomes about 0.218,
        // while 0 and 1 stay as they are.
        Assert.Equal(MathF.Pow(0.5f, 2.2f), wt.textMesh.Color.G, 4);
        Assert.Equal(2f, wt._originalYPos);

        // Timeline of the text: fully opaque at 0.5 s, risen from 2 to 4 and nearly gone at 1.05
        // s, switched off by 1.25 s.
        Runner.Run(0.5f);
        Assert.Equal(1f, wt.textMesh.Color.A);
        Runner.Run(0.55f);
        Assert.Equal(4f, wt.Transform.Position.Y, 2);
        Assert.True(wt.textMesh.Color.A < 0.2f);
        Runner.Run(0.2f);
        Assert.False(wt.GameObject.ActiveSelf); // parked in its pool

        var again = WorldText.Spawn("x", Vector3.Zero, Color.Clear, 4f, "", withShadows: false)!;
        // The same object comes back, so colour and font must be set afresh on each spawn or the
        // orange and the shadow font would linger.
        Assert.Same(wt, again);
        Assert.Equal(Color.White, again.textMesh!.Color); // transparent black means the default white
        Assert.Equal(again.normalFont, again.CurrentFont);
    }

    [Fact]
    public void StrayBracesInAFormatTextStayText()
    {
        // `string.Format` would throw on `{oops}`; here only `{0}` is replaced and the rest is
        // left as typed.
        var wt = WorldText.SpawnOverlay("{oops} {0}", Vector3.Zero, Color.White, 5f, "resource_icon_Fish")!;
        Assert.StartsWith("{oops} <sprite=", wt.textMesh!.Text);
    }

    [Fact]
    public void AStaticTextWithoutAParentGoesUnderTheTrashBin()
    {
        var wt = WorldText.SpawnStatic("Hello", new Vector3(0, 3, 0), 6f, null)!;
        Assert.Same(The.Trashbin!.Transform, wt.Transform.Parent);
        Assert.Equal("Hello", wt.textMesh!.Text);
        Assert.Equal(new Vector3(0, 3, 0), wt.Transform.Position);

        wt.FadeOut(animated: true);
        Runner.Run(0.3f);
        Assert.Equal(0f, wt.textMesh.Color.A, 3);
        // Without animation the alpha must be back at 1 before any step runs.
        wt.FadeIn(animated: false);
        Assert.Equal(1f, wt.textMesh.Color.A);
    }
}
