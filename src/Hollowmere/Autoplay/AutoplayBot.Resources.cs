using System.Globalization;
using System.Numerics;
using Hollowmere.Buildings;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.UI;
using Hollowmere.Followers;
using Hollowmere.Persistence;
using Hollowmere.Player;
using Hollowmere.Publisher;
using Hollowmere.Resources;
using Type = Hollowmere.Core.LootElement.Type;

namespace Hollowmere.Autoplay;

// Getting what a requirement needs: resources from nodes (with the tool they take) or an ad,
// fish from the Kraken and animals carried to the building, then pouring them in.
public sealed partial class AutoplayBot
{
    /// <summary>Gathers the first line it lacks; with everything at hand (or nothing more to get) it pours.</summary>
    private bool BringResources(Building target)
    {
        var req = target.Requirements;
        var inventory = SaveController.inventoryData;
        bool anyAtHand = false;
        for (int i = 0; i < req.Count; i++)
        {
            var line = req[i];
            if (line.amount <= 0) continue;
            int have = inventory.GetResourceCount(line.type);
            if (have > 0) anyAtHand = true;
            if (have >= line.amount) continue;
            // A long line is brought in loads, so the building's needs keep moving.
            if (have >= POUR_BATCH) break;
            Goal = $"{line.amount - have} {line.type} for {target.data.Name}";
            if (Obtain(line.type)) return true;
        }
        if (!anyAtHand) return false;
        Pour(target);
        return true;
    }

    private void Pour(Building target)
    {
        var area = target.interactionArea;
        if (area == null) return;
        Goal = "pouring into " + target.data.Name;
        Via(area.Transform.Position).WalkTo(area.Transform.Position, 0.8f, WALK_TIME)
            .WaitUntil(() => target.IsLevellingUp || !HoldsAnythingFor(target) || target.RequiresFollowers(), target.data.Name + " to take what it needs", 40f);
    }

    private static bool HoldsAnythingFor(Building b)
    {
        var req = b.Requirements;
        for (int i = 0; i < req.Count; i++)
            if (req[i].amount > 0 && SaveController.inventoryData.GetResourceCount(req[i].type) > 0) return true;
        return false;
    }

    /// <summary>Queues what brings more of <paramref name="type"/>; false when nothing on the island gives it now.</summary>
    private bool Obtain(Type type)
    {
        if (type == Type.Fish) return FetchFish();
        if (_ads && WatchAdFor(type)) return true;
        var tool = ToolFor(type);
        if (tool is { } t && !SaveController.inventoryData.HasTool(t)) return FetchTool(t);
        if (BridgeFor(type) is { } bridge && BuildBridge(bridge)) return true;
        var node = NearestNode(type);
        if (node == null) return false;
        var at = node.Transform.Position;
        _lastNode = node;
        Via(at).WalkTo(() => at, NODE_REACH, $"a node of {type}", WALK_TIME)
            .WaitUntil(() => !Gives(node), $"the {type} node to be gathered", NODE_TIME)
            // The last loot is still flying to the player.
            .Wait(0.5f);
        return true;
    }

    private static ToolType? ToolFor(Type type)
    {
        var db = The.Resources?.database;
        if (db == null) return null;
        foreach (var g in db.gatherables)
            if (g.lootType == type) return g.requiredToolType;
        return null;
    }

    private bool FetchTool(ToolType tool)
    {
        var scene = World.Current?.Scenes.ActiveScene;
        if (scene == null) return false;
        _tools.Clear();
        scene.FindComponents(_tools);
        foreach (var stand in _tools)
        {
            if (stand.toolType != tool || stand.IsPickedUp() || !stand.GameObject.ActiveInHierarchy) continue;
            if (stand.GetUnlockLevel() > (The.Cauldron?.Level ?? 0)) return false;
            Goal = "the " + tool;
            Via(stand.Transform.Position).WalkTo(stand.Transform.Position, 0.8f, WALK_TIME)
                .WaitUntil(() => SaveController.inventoryData.HasTool(tool), "the " + tool + " to be picked up", 10f);
            return true;
        }
        return false;
    }

    private Gatherable? NearestNode(Type type)
    {
        var scene = World.Current?.Scenes.ActiveScene;
        if (scene == null || ScriptedPlayer.AvatarPosition is not { } at) return null;
        _nodes.Clear();
        scene.FindComponents(_nodes);
        Gatherable? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var node in _nodes)
        {
            if (node.GetData()?.lootType != type || !Gives(node) || PassedOver(node)) continue;
            // The walk's length, over any bridge on the way; a node behind an unbuilt bridge is out of reach.
            float d = WalkLength(at, node.Transform.Position);
            if (d < bestDistance) (bestDistance, best) = (d, node);
        }
        return best;
    }

    /// <summary>How long a node the bot could not gather from is left aside: standing between two trees, the character may face neither.</summary>
    public const float PASS_OVER_TIME = 60f;

    private Gatherable? _lastNode;
    private readonly Dictionary<Gatherable, double> _passedOver = new();

    private bool PassedOver(Gatherable node) => _passedOver.TryGetValue(node, out double until) && Now < until;

    /// <summary>The node the bot last walked to gave nothing in its time: another is tried first for a while.</summary>
    private void PassOverLastNode()
    {
        if (_lastNode == null) return;
        _passedOver[_lastNode] = Now + PASS_OVER_TIME;
        _lastNode = null;
    }

    /// <summary>The node can be hit now: shown, enabled, not regrowing and not yet emptied.</summary>
    private static bool Gives(Gatherable node) =>
        !node.IsDestroyed && node.GameObject.ActiveInHierarchy && node.GatheringEnabled && !node.RegrowSequencePlaying
        && node.GetData() is { } data && node.HitCount < data.totalHitCount;

    /// <summary>A pack that offers <paramref name="type"/> for a rewarded ad: the bot walks up and watches it.</summary>
    private bool WatchAdFor(Type type)
    {
        var world = The.WorldController;
        if (world == null) return false;
        foreach (var pack in world.ResourcePacks)
        {
            var button = pack.Button;
            if (!pack.IsActive() || button == null || pack.CurrentReward.type != type || !Reachable(pack.Transform.Position)) continue;
            var rect = button.button?.GetComponent<RectTransform>();
            if (rect == null) continue;
            Goal = "an ad at the " + type + " pack";
            int before = SaveController.inventoryData.GetResourceCount(type);
            Via(pack.Transform.Position).WalkTo(pack.Transform.Position, 1.5f, WALK_TIME)
                .TapUi(() => rect.GameObject.ActiveInHierarchy ? rect : null, "the pack's watch-ad button", 5f)
                .WaitUntil(() => SaveController.inventoryData.GetResourceCount(type) > before || !pack.IsActive(), "the pack's reward", 45f)
                .Wait(1f);
            return true;
        }
        return false;
    }

    // ---- fish and animals -----------------------------------------------------------------------

    private bool FetchFish()
    {
        var shrine = Shrine();
        var kraken = shrine?.kraken;
        if (shrine == null || kraken == null || !shrine.MaxedOut() || kraken.interactionArea == null) return false;
        if (!HasFreeAnimal()) return false;
        Goal = "an animal for the Kraken";
        // The pastures are on the island: off an islet first.
        Via(Vector3.Zero).PickUpAnimal(WALK_TIME);
        return true;
    }

    private void DeliverAnimal()
    {
        var kraken = Shrine()?.kraken;
        var area = kraken?.interactionArea;
        if (area == null || !area.GameObject.ActiveInHierarchy)
        {
            Idle("the Kraken to take an animal");
            return;
        }
        Goal = "the Kraken to take the animal";
        Via(area.Transform.Position).DeliverAnimalTo(area.Transform.Position, "the Kraken", WALK_TIME).Wait(2f);
    }

    private bool HasFreeAnimal()
    {
        var scene = World.Current?.Scenes.ActiveScene;
        if (scene == null) return false;
        _animals.Clear();
        scene.FindComponents(_animals);
        foreach (var a in _animals) if (!a.IsPickedUp()) return true;
        return false;
    }

    private Animal? CarriedAnimal()
    {
        var scene = World.Current?.Scenes.ActiveScene;
        if (scene == null) return null;
        _animals.Clear();
        scene.FindComponents(_animals);
        foreach (var a in _animals) if (a.IsPickedUp()) return a;
        return null;
    }
}
