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
public sealed partial class AutoplayBot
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

    /// <summary>How far from a building's patch the bot steps out to walk in again, so the area sees it enter.</summary>
    public const float SEAT_STEP_OUT = 4f;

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
            if (Hands.Failure.Contains(" node to be gathered", StringComparison.Ordinal)) PassOverLastNode();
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
        if (target != cauldron && target is not KrakenShrine)
        {
            // A workshop's level is raised on the way; when the island cannot give what it asks
            // for now, it waits for the next Cauldron level.
            if (BringResources(target)) return;
            _workshopAtLevel = cauldron.Level;
            target = cauldron;
        }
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
    /// shrine's Kraken; or a workshop is due.
    /// </summary>
    private Building ChooseBuilding(Cauldron cauldron)
    {
        if (cauldron.RequiresFollowers()) return cauldron;
        // The shrine rises a level per Cauldron level from its unlock, so it is finished ahead of the first fish.
        if (Shrine() is { } shrine && !shrine.MaxedOut() && !shrine.IsLocked()
            && (Missing(cauldron, Type.Fish) > 0 || shrine.Level < cauldron.Level - shrine.GetLevelRequirement() + 1)) return shrine;
        return Workshop(cauldron) ?? cauldron;
    }

    /// <summary>The Cauldron level at which the bot last raised (or gave up on) a workshop.</summary>
    private int _workshopAtLevel;
    private Building? _workshop;
    private int _workshopLevel;
    private int _extrasBuilt;

    /// <summary>
    /// The workshops (the decor buildings that unlock at a fixed Cauldron level) are raised one
    /// level per Cauldron level, as a player tidying up the island on the way would: the lowest
    /// that lags behind the Cauldron first. Null when none is due at this level.
    /// </summary>
    private Building? Workshop(Cauldron cauldron)
    {
        if (_workshop != null && _workshop.Level > _workshopLevel) _workshopAtLevel = cauldron.Level;
        // A bridge built or the shrine raised at this level was this level's extra building.
        int extras = BridgesBuilt() + (Shrine()?.Level ?? 0);
        if (extras > _extrasBuilt) (_extrasBuilt, _workshopAtLevel) = (extras, cauldron.Level);
        _workshop = null;
        if (_workshopAtLevel >= cauldron.Level || The.WorldController is not { } world) return null;
        Building? best = null;
        foreach (var b in world.Buildings)
        {
            if (b.type != Building.Type.Decor || b.data.autoCalculateUnlockLevel || b.IsLocked() || b.MaxedOut() || b.IsLevellingUp) continue;
            int due = cauldron.Level - b.GetLevelRequirement() + 1;
            if (b.Level >= due) continue;
            if (best == null || b.Level < best.Level || (b.Level == best.Level && b.GetLevelRequirement() < best.GetLevelRequirement())) best = b;
        }
        if (best != null) (_workshop, _workshopLevel) = (best, best.Level);
        return best;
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
}
