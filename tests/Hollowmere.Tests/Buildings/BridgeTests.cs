/*
 * Takes the character over the island's bridges by touch, before and after they are built, and
 * checks the same decks for navigation agents. Start wires a scripted finger into the game's input
 * and loads the scene; Frame then drives finger, input and game in that order. TryToCross builds
 * on both and reports the islet reached, or -1. Tests finish a bridge with CompleteLevel and then
 * run 200 frames, as the level-up takes time to play out.
 */
using System.Numerics;
using Hollowmere.Autoplay;
using Hollowmere.Buildings;
using Hollowmere.Content;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Buildings;

/// <summary>
/// The island's own bridges in the real game scene on the island's own ground: the character
/// walks through the scripted touch source, one physics tick per frame.
/// </summary>
public sealed class BridgeTests : GameTest
{
    private const float TICK = 0.02f;
    private ScriptedTouchSource? _touch;
    private TouchInput? _input;
    private ScriptedPlayer? _hands;

    /// <summary>
    /// The touch source and input are in place before LoadGame, so the scene starts with them. It
    /// is called again after a relaunch and replaces all three helpers, so nothing still points at
    /// the old session's input.
    /// </summary>
    private void Start()
    {
        Runner.FrameTime = TICK;
        _touch = new ScriptedTouchSource { ScreenWidth = Screen.Width, ScreenHeight = Screen.Height };
        _input = new TouchInput(_touch);
        TouchInput.Current = _input;
        _hands = new ScriptedPlayer(_touch);
        LoadGame();
    }

    private void Frame()
    {
        // The order matters: the finger moves, the poll picks that up, and the step plays it.
        // Polling first would hand the game the previous frame's finger.
        _hands!.Update(TICK);
        _input!.Poll(TICK);
        Runner.Step();
    }

    private static IslandTerrain Terrain => IslandTerrain.Shared(ContentLoader.LocateRoot());
    private static Vector3 Avatar => The.Player!.character!.Transform.Position;
    private static Building Bridge(string name) => The.WorldController!.Buildings.Single(b => b.data.Name == name);
    /// <summary>
    /// Inactive children are searched too, so a deck is found whatever its state. Single throws
    /// unless the bridge has exactly one.
    /// </summary>
    private static BridgeDeck Deck(Building bridge) => bridge.GameObject.GetComponentsInChildren<BridgeDeck>(includeInactive: true).Single();

    /// <summary>Puts the character on the island just before the bridge's foot, then tries to walk to a point past its landing.</summary>
    private int TryToCross(Building bridge, float seconds)
    {
        var deck = Deck(bridge);
        // Unit vector from foot to landing: subtracting 1.5 of it from the foot gives a start on
        // the island side, and adding 3 to the landing gives a goal well onto the islet.
        var along = Vector3.Normalize(deck.landing - deck.foot);
        The.Player!.character!.GetComponent<CharacterMotor>()!.SetPosition(deck.foot - along * 1.5f);
        Frame();
        // An earlier crossing may have ended in a failure, as the one over open water does;
        // without this reset that failure would still be there when the next walk is judged.
        _hands!.Cancel();
        _hands.ClearFailure();
        _hands.WalkTo(deck.landing + along * 3f, 0.6f, seconds);
        int islet = -1;
        // An 8 second try allows 8 / 0.02 = 400 frames and 5 more, so the walk's own timeout can
        // expire and set Failure before the loop gives up.
        for (int i = 0; i < seconds / TICK + 5 && !_hands.IsIdle; i++)
        {
            Frame();
            // The highest index met is kept, so stepping off again does not undo an arrival. Off
            // the islets the value is negative and the -1 stands.
            islet = Math.Max(islet, Terrain.IsletAt(Avatar.X, Avatar.Z));
        }
        return islet;
    }

    [Theory]
    [InlineData("SouthEastBridge")]
    [InlineData("WestBridge")]
    [InlineData("EastBridge")]
    public void WaterStopsTheCharacterUntilTheBridgeIsBuiltThenItsDeckCarriesItOntoTheIslet(string name)
    {
        Start();
        var bridge = Bridge(name);
        Assert.Equal(Building.Type.Bridge, bridge.type);
        Assert.Equal(0, bridge.Level);
        Assert.False(Deck(bridge).IsOpen);

        Assert.Equal(-1, TryToCross(bridge, 8f));
        Assert.NotNull(_hands!.Failure); // the walk met the water and never arrived

        Assert.True(bridge.CompleteLevel());
        // 200 frames of 0.02 s give the level-up 4 seconds to end.
        for (int i = 0; i < 200; i++) Frame();
        Assert.False(bridge.IsLevellingUp);
        Assert.Equal(1, bridge.Level);
        Assert.True(Deck(bridge).IsOpen);

        int islet = TryToCross(bridge, 12f);
        Assert.Null(_hands.Failure);
        // The islet under the landing is the expected one, so no index has to be written into the
        // test data.
        Assert.Equal(Terrain.IsletAt(Deck(bridge).landing.X, Deck(bridge).landing.Z), islet);
        Assert.True(islet >= 0);
        // The deck is ground: the character stays on top of it all the way.
        Assert.True(Avatar.Y > Terrain.Data.seaLevel + IslandTerrain.WALKABLE_ABOVE_SEA - 0.1f);
    }

    [Fact]
    public void ABuiltBridgeStaysBuiltAndWalkableAfterARelaunch()
    {
        Start();
        var bridge = Bridge("SouthEastBridge");
        Assert.True(bridge.CompleteLevel());
        for (int i = 0; i < 200; i++) Frame();
        Runner.World.SetFocus(false);
        Runner.World.Quit();

        // The new session gets the same Store, so the level found below can only come from what
        // the first one saved. The bridge is looked up again because the old reference belongs to
        // the world that quit.
        Relaunch(Store);
        Start();
        bridge = Bridge("SouthEastBridge");
        Assert.Equal(1, bridge.Level);
        Assert.True(bridge.MaxedOut());
        Assert.True(Deck(bridge).IsOpen);
        Assert.True(TryToCross(bridge, 12f) >= 0);
        Assert.Null(_hands!.Failure);
    }

    [Fact]
    public void ANavigationSurfaceOverTheIslandLetsAgentsOntoTheIsletOnceTheDeckStands()
    {
        Start();
        var bridge = Bridge("SouthEastBridge");
        var deck = Deck(bridge);
        // Built while the bridge is still unbuilt, and not built again later: the test expects
        // this same surface to take in the deck once it opens. The area must hold both path ends,
        // here X 40 to 85 and Z -75 to -30.
        var surface = Runner.World.Navigation.Build(new Engine.Navigation.NavGridSettings { MinX = 40f, MinZ = -75f, SizeX = 45f, SizeZ = 45f });
        var from = deck.foot - Vector3.Normalize(deck.landing - deck.foot) * 3f;
        var to = deck.landing + Vector3.Normalize(deck.landing - deck.foot) * 3f;
        var path = new Engine.Navigation.NavPath();
        // Anything short of Complete will do, so a partial path up to the shore also passes.
        Assert.NotEqual(Engine.Navigation.NavPathStatus.Complete, Runner.World.Navigation.PathFinder!.FindPath(from, to, path));

        Assert.True(bridge.CompleteLevel());
        for (int i = 0; i < 200; i++) Frame();

        // Halfway between foot and landing, where only the deck can make the surface walkable.
        Assert.True(surface.IsWalkable((deck.foot + deck.landing) * 0.5f));
        Assert.Equal(Engine.Navigation.NavPathStatus.Complete, Runner.World.Navigation.PathFinder!.FindPath(from, to, path));
    }

    [Fact]
    public void ABridgeUnlocksAtItsCauldronLevelAndPointsTheWayWithItsOwnKind()
    {
        Start();
        var bridge = Bridge("SouthEastBridge");
        Assert.True(bridge.GetLevelRequirement() > 1);
        Assert.True(bridge.IsLocked());
        Assert.Equal(Hollowmere.UI.UIPointer.Type.Bridge, BuildingKind.Of(bridge.type).Pointer);
        Assert.Equal("int_bridge_built", BuildingKind.Of(bridge.type).AdAfterLevelUp);
    }
}
