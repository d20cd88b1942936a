using System.Numerics;
using Hollowmere.Buildings;
using Hollowmere.Content;
using Hollowmere.Core;
using Hollowmere.Data;
using Type = Hollowmere.Core.LootElement.Type;

namespace Hollowmere.Autoplay;

// The islets: what lies on them is reached only over a built bridge, so every walk goes by way
// of the bridges it needs, and a bridge is built when its islet holds what the bot needs next.
public sealed partial class AutoplayBot
{
    /// <summary>How far past a bridge's ends the bot steps, so it stands on firm ground and not on the deck's edge.</summary>
    public const float BRIDGE_STEP = 1.5f;

    private IslandTerrain? _terrain;
    private readonly List<(Building Bridge, BridgeDeck Deck, int Islet)> _bridges = new();
    private bool _bridgesFound;
    private bool _bridgeErrand;

    private IslandTerrain Terrain => _terrain ??= IslandTerrain.Shared(ContentLoader.LocateRoot());

    private List<(Building Bridge, BridgeDeck Deck, int Islet)> Bridges()
    {
        if (_bridgesFound || The.WorldController is not { } world) return _bridges;
        _bridgesFound = true;
        foreach (var b in world.Buildings)
        {
            if (b.type != Building.Type.Bridge) continue;
            var deck = b.GameObject.GetComponentInChildren<BridgeDeck>(includeInactive: true);
            if (deck != null) _bridges.Add((b, deck, Terrain.IsletAt(deck.landing.X, deck.landing.Z)));
        }
        return _bridges;
    }

    private int BridgesBuilt()
    {
        int built = 0;
        foreach (var b in Bridges()) if (b.Bridge.Level > 0) built++;
        return built;
    }

    private int IsletOf(Vector3 p) => Terrain.IsletAt(p.X, p.Z);

    /// <summary>The bridge that leads to islet <paramref name="islet"/>, open or not.</summary>
    private (Building Bridge, BridgeDeck Deck, int Islet)? BridgeTo(int islet)
    {
        foreach (var b in Bridges())
            if (b.Islet == islet) return b;
        return null;
    }

    /// <summary>Whether the bot can walk from where it stands to <paramref name="p"/>: on the island, or over an open bridge.</summary>
    private bool Reachable(Vector3 p)
    {
        int islet = IsletOf(p);
        if (islet < 0 || (ScriptedPlayer.AvatarPosition is { } at && IsletOf(at) == islet)) return true;
        return BridgeTo(islet) is { } b && b.Deck.IsOpen;
    }

    /// <summary>The length of the walk to <paramref name="to"/>, over the bridges on the way; infinite when it cannot be walked.</summary>
    private float WalkLength(Vector3 from, Vector3 to)
    {
        int a = IsletOf(from), b = IsletOf(to);
        if (a == b) return Flat(from, to);
        float length = 0f;
        var at = from;
        if (a >= 0)
        {
            if (BridgeTo(a) is not { } leave || !leave.Deck.IsOpen) return float.PositiveInfinity;
            length += Flat(at, leave.Deck.landing) + Flat(leave.Deck.landing, leave.Deck.foot);
            at = leave.Deck.foot;
        }
        if (b >= 0)
        {
            if (BridgeTo(b) is not { } enter || !enter.Deck.IsOpen) return float.PositiveInfinity;
            length += Flat(at, enter.Deck.foot) + Flat(enter.Deck.foot, enter.Deck.landing);
            at = enter.Deck.landing;
        }
        return length + Flat(at, to);
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Queues the walks over the bridges between where the bot stands and <paramref name="to"/>; the walk to the point itself is the caller's.</summary>
    private ScriptedPlayer Via(Vector3 to)
    {
        if (ScriptedPlayer.AvatarPosition is not { } from) return Hands;
        int a = IsletOf(from), b = IsletOf(to);
        if (a == b) return Hands;
        if (a >= 0 && BridgeTo(a) is { } leave) Cross(leave.Deck, back: true);
        if (b >= 0 && BridgeTo(b) is { } enter) Cross(enter.Deck, back: false);
        return Hands;
    }

    /// <summary>Walks onto the deck from one end and off at the other.</summary>
    private void Cross(BridgeDeck deck, bool back)
    {
        var along = deck.landing - deck.foot;
        along.Y = 0f;
        along = Vector3.Normalize(along);
        var before = back ? deck.landing + along * BRIDGE_STEP : deck.foot - along * BRIDGE_STEP;
        var after = back ? deck.foot - along * BRIDGE_STEP : deck.landing + along * BRIDGE_STEP;
        Hands.WalkTo(before, 0.7f, WALK_TIME).WalkTo(after, 0.7f, WALK_TIME);
    }

    /// <summary>
    /// An unlocked bridge, not yet built, whose islet has a node of <paramref name="type"/> to give:
    /// building it is the way to more. Null while on a bridge's own errand, so one bridge's needs
    /// never send the bot to another.
    /// </summary>
    private Building? BridgeFor(Type type)
    {
        if (_bridgeErrand) return null;
        foreach (var (bridge, deck, islet) in Bridges())
        {
            if (deck.IsOpen || bridge.IsLocked() || bridge.MaxedOut() || bridge.IsLevellingUp || islet < 0) continue;
            if (IsletGives(islet, type)) return bridge;
        }
        return null;
    }

    private bool IsletGives(int islet, Type type)
    {
        var scene = Engine.Core.World.Current?.Scenes.ActiveScene;
        if (scene == null) return false;
        _nodes.Clear();
        scene.FindComponents(_nodes);
        foreach (var node in _nodes)
            if (node.GetData()?.lootType == type && Gives(node) && IsletOf(node.Transform.Position) == islet) return true;
        return false;
    }

    /// <summary>Brings the bridge what it asks for; true when that queued something.</summary>
    private bool BuildBridge(Building bridge)
    {
        _bridgeErrand = true;
        try
        {
            return BringResources(bridge);
        }
        finally
        {
            _bridgeErrand = false;
        }
    }
}
