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

/// <summary>
/// The autoplay bot's head: whenever the scripted player's hands are free it reads what the next
/// requirement needs and queues the steps that get it (gather at nodes, fetch a tool, convert and
/// lead followers, carry an animal to the Kraken, pour into the building). Everything it does
/// goes through <see cref="ScriptedPlayer"/>, so the game sees only a player's finger events.
/// It also keeps the run's log: a line per level-up, a line the first time each resource, tool,
/// animal, conversion and trade happens, and it gives up, naming what it waited for, when no
/// requirement has moved for <see cref="NO_PROGRESS_LIMIT"/> simulated seconds.
/// Call <see cref="Update"/> once per frame before the touch input is read.
/// </summary>
public sealed class AutoplayBot
{
    public const float NO_PROGRESS_LIMIT = 300f;

    /// <summary>Near enough to a node for the gatherer's reach (2 units) without bumping into it.</summary>
    public const float NODE_REACH = 1.5f;

    /// <summary>How long a node may take to give all it has before the bot looks for another.</summary>
    public const float NODE_TIME = 15f;

    /// <summary>A walk across the whole island, round whatever stands in the way.</summary>
    public const float WALK_TIME = 60f;

    /// <summary>Carrying this many of a kind the building still lacks, the bot pours them in before gathering more.</summary>
    public const int POUR_BATCH = 30;

    /// <summary>How far past the middle of a building's patch the bot stands to tap the assign button.</summary>
    public const float SEAT_STEP_BACK = 1.1f;

    private readonly Action<string> _say;
    private readonly bool _ads;
    private readonly List<Gatherable> _nodes = new();
    private readonly List<WorldToolPickup> _tools = new();
    private readonly List<Animal> _animals = new();
    private readonly Dictionary<Building, int> _levels = new();
    private readonly HashSet<string> _firsts = new();
    private readonly List<ResourcePack> _packs = new();
    private long _progress = long.MinValue;
    private double _lastProgressAt;
    private int _trades;
    private int _failures;

    public AutoplayBot(ScriptedPlayer hands, Action<string> say, bool ads = true)
    {
        Hands = hands;
        _say = say;
        _ads = ads;
    }

    public ScriptedPlayer Hands { get; }

    /// <summary>What the bot is after now, in words (for the stuck message).</summary>
    public string Goal { get; private set; } = "the game to start";

    /// <summary>Set when the run cannot go on: what it waited for, and for how long.</summary>
    public string? Stuck { get; private set; }

    /// <summary>The Cauldron reached its last level.</summary>
    public bool Finished => The.Cauldron is { } c && c.MaxedOut() && !c.IsLevellingUp;

    public int FollowersConverted { get; private set; }
    public int Trades => _trades;

    /// <summary>A building reached a new level: the same moment the run's <c>level-up:</c> line reports.</summary>
    public event Action<LevelUp>? LevelledUp;

    private static double Now => World.Current?.Time.UnscaledTime ?? 0d;

    /// <summary>Subscribes to the game's events; call once the game scene is loaded.</summary>
    public void Start()
    {
        GameEvents.OnResourceAmountChanged += OnResource;
        GameEvents.OnFollowerConverted += OnConverted;
        _trades = SaveController.inventoryData.TradesData.fishTrades;
        _lastProgressAt = Now;
    }

    public void Stop()
    {
        GameEvents.OnResourceAmountChanged -= OnResource;
        GameEvents.OnFollowerConverted -= OnConverted;
        Hands.Cancel();
    }

    /// <summary>The summary line the run ends with.</summary>
    public string Summary(double wallSeconds) => string.Create(CultureInfo.InvariantCulture,
        $"summary: cauldron level {The.Cauldron?.Level ?? 0}, simulated {Now:F1} s, wall {wallSeconds:F1} s, followers {FollowersConverted}, trades {_trades}");

    public void Update(float deltaTime)
    {
        if (Stuck != null || The.Cauldron == null) return;
        Watch();
        if (Finished) return;
        if (Hands.Failure != null)
        {
            // A walk that met a wall or a node that was taken: think again from where it stands.
            _failures++;
            Hands.ClearFailure();
        }
        if (Hands.IsIdle) Plan();
        Hands.Update(deltaTime);
    }

    // ---- the log --------------------------------------------------------------------------------

    private void Watch()
    {
        var world = The.WorldController;
        if (world == null) return;
        long progress = 0;
        for (int i = 0; i < world.Buildings.Count; i++) progress += Track(world.Buildings[i]);
        if (!ReferenceEquals(The.Cauldron, null) && !_levels.ContainsKey(The.Cauldron!) && !Contains(world.Buildings, The.Cauldron!)) progress += Track(The.Cauldron!);
        int trades = SaveController.inventoryData.TradesData.fishTrades;
        if (trades != _trades)
        {
            _trades = trades;
            First("Kraken trade");
        }
        // Looking for the carried animal walks the scene: only while a kind is still to be seen first.
        if (ScriptedPlayer.IsCarrying && !(_firsts.Contains(nameof(Type.Sheep)) && _firsts.Contains(nameof(Type.Chicken))) && CarriedAnimal() is { } animal)
            First(animal.type.ToString());
        if (progress != _progress)
        {
            _progress = progress;
            _lastProgressAt = Now;
        }
        else if (Now - _lastProgressAt >= NO_PROGRESS_LIMIT)
        {
            Stuck = string.Create(CultureInfo.InvariantCulture, $"no requirement moved for {NO_PROGRESS_LIMIT:0} s while waiting for {Goal}");
            Hands.Cancel();
        }
    }

    private static bool Contains(IReadOnlyList<Building> list, Building b)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], b)) return true;
        return false;
    }

    /// <summary>Reports a level-up and returns the building's share of the progress measure: levels, then what is left to bring.</summary>
    private long Track(Building b)
    {
        int level = b.Level;
        if (_levels.TryGetValue(b, out int known) && level > known)
        {
            var levelUp = new LevelUp(b.data.Name, level, Now, FollowersConverted, _trades);
            _say(levelUp.Line);
            LevelledUp?.Invoke(levelUp);
        }
        _levels[b] = level;
        long left = 0;
        var req = b.Requirements;
        for (int i = 0; i < req.Count; i++) left += req[i].amount;
        int seated = b.followerSpots?.GetActiveSlotCount() ?? 0;
        return level * 1_000_000L - left + seated * 10_000L;
    }

    private void First(string what)
    {
        if (_firsts.Add(what)) _say(string.Create(CultureInfo.InvariantCulture, $"first-use: {what} at {Now:F1} s"));
    }

    private void OnResource(Type type, bool positive)
    {
        if (!positive) return;
        First(type.ToString());
        if (ToolFor(type) is { } tool) First(tool.ToString());
    }

    private void OnConverted(Follower follower)
    {
        FollowersConverted++;
        First("follower conversion");
    }

    // ---- the plan -------------------------------------------------------------------------------

    private void Plan()
    {
        var cauldron = The.Cauldron!;
        if (!Controls.Enabled || AnyLevellingUp())
        {
            Goal = "a level-up or a ritual to end";
            Hands.Wait(0.5f);
            return;
        }
        // A popup over the game (the rate-us question) is closed, as a player passing it by would.
        if (The.UIGameplay?.rateUsPopup is { } rate && rate.GameObject.ActiveInHierarchy && rate.Animation == null && rate.closeButton != null)
        {
            Goal = "the rate-us popup to close";
            var close = rate.closeButton.GetComponent<RectTransform>();
            Hands.TapUi(() => close, "the popup's close button", 5f).WaitUntil(() => !rate.GameObject.ActiveInHierarchy, "the popup to close", 5f);
            return;
        }
        if (ScriptedPlayer.IsCarrying)
        {
            DeliverAnimal();
            return;
        }
        var target = ChooseBuilding(cauldron);
        if (target.RequiresFollowers())
        {
            if (!GatherFollowers(target) && !BuildAHome()) Idle("a follower for " + target.data.Name);
            return;
        }
        // Goal still names the line it could not find on the island.
        if (!BringResources(target)) Idle(Goal.EndsWith(" for " + target.data.Name, StringComparison.Ordinal) ? Goal : "resources for " + target.data.Name);
    }

    private void Idle(string what)
    {
        Goal = what;
        Hands.Wait(1f);
    }

    private static bool AnyLevellingUp()
    {
        var world = The.WorldController;
        if (world == null) return false;
        for (int i = 0; i < world.Buildings.Count; i++) if (world.Buildings[i].IsLevellingUp) return true;
        return The.Cauldron?.IsLevellingUp ?? false;
    }

    /// <summary>
    /// The Cauldron, unless what it asks for has to come from elsewhere first: fish from the
    /// shrine's Kraken. The shrine is raised a level after it unlocks, ahead of the first fish.
    /// </summary>
    private static Building ChooseBuilding(Cauldron cauldron)
    {
        if (cauldron.RequiresFollowers() || Shrine() is not { } shrine || shrine.MaxedOut() || shrine.IsLocked()) return cauldron;
        if (Missing(cauldron, Type.Fish) > 0 || cauldron.Level > shrine.GetLevelRequirement()) return shrine;
        return cauldron;
    }

    private static KrakenShrine? Shrine()
    {
        var world = The.WorldController;
        if (world == null) return null;
        for (int i = 0; i < world.Buildings.Count; i++) if (world.Buildings[i] is KrakenShrine s) return s;
        return null;
    }

    private static int Missing(Building b, Type type)
    {
        var req = b.Requirements;
        for (int i = 0; i < req.Count; i++)
            if (req[i].type == type) return Math.Max(0, req[i].amount - SaveController.inventoryData.GetResourceCount(type));
        return 0;
    }

    // ---- resources ------------------------------------------------------------------------------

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
        Hands.WalkTo(area.Transform.Position, 0.8f, WALK_TIME)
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
        var node = NearestNode(type);
        if (node == null) return false;
        var at = node.Transform.Position;
        Hands.WalkTo(() => at, NODE_REACH, $"a node of {type}", WALK_TIME)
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
            Hands.WalkTo(stand.Transform.Position, 0.8f, WALK_TIME)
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
            if (node.GetData()?.lootType != type || !Gives(node)) continue;
            float d = Vector3.DistanceSquared(node.Transform.Position, at);
            if (d < bestDistance) (bestDistance, best) = (d, node);
        }
        return best;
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
            if (!pack.IsActive() || button == null || pack.CurrentReward.type != type) continue;
            var rect = button.button?.GetComponent<RectTransform>();
            if (rect == null) continue;
            Goal = "an ad at the " + type + " pack";
            int before = SaveController.inventoryData.GetResourceCount(type);
            Hands.WalkTo(pack.Transform.Position, 1.5f, WALK_TIME)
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
        Hands.PickUpAnimal(WALK_TIME);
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
        Hands.DeliverAnimalTo(area.Transform.Position, "the Kraken", WALK_TIME).Wait(2f);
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

    // ---- followers ------------------------------------------------------------------------------

    /// <summary>
    /// Leads enough followers to <paramref name="target"/> and seats them; on the way it converts
    /// villagers that are ready and calls back workers whose building no longer needs them (an
    /// exhausted one is fed first).
    /// </summary>
    private bool GatherFollowers(Building target)
    {
        var converter = The.Player?.character?.Converter as FollowerConverter;
        if (converter == null) return false;
        int wanted = target.GetAllRequirementsToDo().followers;
        int following = converter.Following.Count;
        if (following < wanted)
        {
            // The nearest first; one that has to be fed with what the island cannot give now is passed over.
            FreeFollowers(converter);
            foreach (var f in _candidates)
            {
                if (f.CurrentState == Follower.State.Working && f.IsExhausted)
                {
                    var need = f.Requirement;
                    if (SaveController.inventoryData.GetResourceCount(need.type) < need.amount)
                    {
                        Goal = $"{need.amount} {need.type} to feed a follower";
                        if (Obtain(need.type)) return true;
                        continue;
                    }
                }
                Goal = "a follower to come along";
                var next = f;
                Hands.WalkTo(() => next.IsDestroyed ? null : next.Transform.Position, 1.2f, "a follower", WALK_TIME)
                    .WaitUntil(() => next.IsDestroyed || next.CurrentState == Follower.State.Following || converter.Following.Contains(next), "the follower to follow", 12f);
                return true;
            }
        }
        if (following == 0) return false;
        Seat(target);
        return true;
    }

    private void Seat(Building target)
    {
        var area = target.interactionArea;
        var assign = The.UIWorldCanvas?.assignButton;
        if (area == null || assign == null) return;
        Goal = "followers to be seated at " + target.data.Name;
        // The button floats over the building: from the far edge of the patch it is in view.
        var away = area.Transform.Position - target.Transform.Position;
        away.Y = 0f;
        var stand = area.Transform.Position + (away.LengthSquared() > 0.01f ? Vector3.Normalize(away) : -Vector3.UnitZ) * SEAT_STEP_BACK;
        Hands.WalkTo(stand, 0.3f, WALK_TIME)
            .TapUi(() => assign.IsVisible ? assign.root?.GetComponent<RectTransform>() : null, "the assign button", 10f)
            .WaitUntil(() => !(The.Player?.character?.Converter?.HasFollowing ?? false) || !target.RequiresFollowers(), "the followers to sit", 20f);
    }

    private readonly List<Follower> _candidates = new();
    private readonly List<float> _candidateDistances = new();

    /// <summary>Villagers ready to convert and workers free to come along, nearest first, into <see cref="_candidates"/>.</summary>
    private void FreeFollowers(FollowerConverter converter)
    {
        var at = ScriptedPlayer.AvatarPosition ?? Vector3.Zero;
        _candidates.Clear();
        _candidateDistances.Clear();
        foreach (var f in FollowerManager.Instance.ActiveFollowers)
        {
            if (f.IsDestroyed || !f.GameObject.ActiveInHierarchy || converter.Following.Contains(f)) continue;
            bool free = f.CurrentState == Follower.State.Convertable
                || (f.CurrentState == Follower.State.Working && (f.IsExhausted || f.IsWorking()) && !Needed(f));
            if (!free) continue;
            float d = Vector3.DistanceSquared(f.Transform.Position, at);
            int i = 0;
            while (i < _candidateDistances.Count && _candidateDistances[i] <= d) i++;
            _candidates.Insert(i, f);
            _candidateDistances.Insert(i, d);
        }
    }

    /// <summary>A worker seated where its chant still counts towards the building's next level.</summary>
    private static bool Needed(Follower f) => !f.IsExhausted && f.WorkPlace is { } b && b.followerSpots != null && !b.MaxedOut()
        && (b.data.GetRequirements(b.Level)?.followers ?? 0) > 0;

    /// <summary>Builds a house or ruin whose villager waits, corrupted, to be won over.</summary>
    private bool BuildAHome()
    {
        foreach (var creator in FollowerManager.Instance.Creators)
        {
            var follower = creator.Follower;
            if (follower == null || follower.CurrentState != Follower.State.Corrupted) continue;
            var home = creator.Owner?.buildingLogic;
            if (home == null || home.IsLocked() || home.MaxedOut() || home.RequiresFollowers()) continue;
            if (BringResources(home)) return true;
        }
        return false;
    }
}
