using Newtonsoft.Json;

namespace Hollowmere.Content;

/// <summary>The island's shape: its size, how ragged its shore is and how its plateau rolls (content/island.json).</summary>
public sealed class IslandTerrainData
{
    public const string FILE = "island.json";

    /// <summary>Mean distance from the centre to the shore, in units.</summary>
    [JsonRequired] public float radius;

    /// <summary>How far the shore wanders in and out with noise, in units.</summary>
    public float shoreNoise = 3f;

    /// <summary>A slow three-lobed swing of the shore, in units.</summary>
    public float shoreWobble = 1.5f;

    /// <summary>The plateau's mean height; the player starts at height 0, so it stays close to that.</summary>
    public float plateauHeight;

    /// <summary>How much the plateau rolls up and down, in units (small: feet within half a unit of the ground are lifted onto it).</summary>
    public float plateauNoise = 0.15f;

    /// <summary>The sea's surface; the beach runs down into it.</summary>
    public float seaLevel = -0.9f;

    /// <summary>Fraction of the shore distance where the plateau starts to fall towards the beach.</summary>
    public float beachStart = 0.75f;

    public int seed = 7;
    public float seaRadius = 150f;

    /// <summary>Groups of resource nodes: a kind, a centre, a spread and a count, scattered the same way every run.</summary>
    public List<NodeCluster> nodeClusters = new();

    /// <summary>Where the tool stands are.</summary>
    public List<ToolStandSpot> toolStands = new();

    /// <summary>Most animals of a kind at once (negative: one per spawner); a kind without an entry never spawns.</summary>
    public Dictionary<Core.LootElement.Type, int> animalLimits = new();

    /// <summary>Where sheep and chickens spawn and wander.</summary>
    public List<AnimalSpawnerSpot> animalSpawners = new();

    public sealed class AnimalSpawnerSpot
    {
        [JsonRequired] public Core.LootElement.Type animal;
        [JsonRequired] public float x, z;
        public float roamRange = 3f;

        /// <summary>While the Cauldron's level is at most this, the spawner is always stocked.</summary>
        public int alwaysActiveUntilCauldronLvl = -1;

        /// <summary>While the Cauldron's level is at most this, the spawner belongs to the group of which one is kept stocked.</summary>
        public int includedInRandomUntilCauldronLvl = -1;
    }

    /// <summary>Trodden earth drawn on the ground: lines of points from the Cauldron out to the rings, the shrine and the bridges.</summary>
    public List<GroundPath> paths = new();

    public sealed class GroundPath
    {
        /// <summary>Width of the trodden strip, in units.</summary>
        public float width = 2.4f;
        [JsonRequired] public List<PathPoint> points = new();
    }

    public sealed class PathPoint
    {
        [JsonRequired] public float x, z;
    }

    /// <summary>Small props scattered on the grass (stones, flowers, bushes) or a fence along a line; the character walks through them.</summary>
    public List<DecorationCluster> decorations = new();

    public enum DecorationKind
    {
        Stones,
        Flowers,
        Bushes,
        /// <summary>A fence through (x, z) along <c>yaw</c>, <c>spread</c> units to either side; <c>count</c> is not used.</summary>
        Fence,
    }

    public sealed class DecorationCluster
    {
        [JsonRequired] public DecorationKind kind;
        [JsonRequired] public float x, z;
        public float spread = 3f;
        public int count = 6;

        /// <summary>Degrees; a fence's direction.</summary>
        public float yaw;
    }

    /// <summary>Small islands off the shore, each reached by a bridge of the building layout once it is built.</summary>
    public List<Islet> islets = new();

    /// <summary>Fraction of an islet's radius that is flat grass; beyond it the beach falls to the sea floor at 1.08 radii.</summary>
    public const float ISLET_PLATEAU = 0.6f;

    /// <summary>The islet whose plateau holds the disc at (x, z) of radius <paramref name="reach"/>, or -1.</summary>
    public int IsletHolding(float x, float z, float reach)
    {
        for (int i = 0; i < islets.Count; i++)
        {
            var s = islets[i];
            float dx = x - s.x, dz = z - s.z;
            if (MathF.Sqrt(dx * dx + dz * dz) + reach <= s.radius * ISLET_PLATEAU) return i;
        }
        return -1;
    }

    /// <summary>Whether the disc stands on the main plateau or on an islet's.</summary>
    private bool OnPlateau(float x, float z, float reach) =>
        MathF.Sqrt(x * x + z * z) + reach <= radius * beachStart || IsletHolding(x, z, reach) >= 0;

    /// <summary>The visit spot on the shore that looks across the water at the teaser islet; none leaves the tease out.</summary>
    public ComingSoonSpot? comingSoon;

    public sealed class NodeCluster
    {
        [JsonRequired] public Core.GatherableType type;
        [JsonRequired] public float x, z;
        public float spread = 4f;
        [JsonRequired] public int count;
    }

    /// <summary>Resource packs offering a rewarded ad: one per loot type near its nodes, the fish pack at the shore.</summary>
    public List<ResourcePackSpot> resourcePacks = new();

    public sealed class ResourcePackSpot
    {
        [JsonRequired] public Core.LootElement.Type lootType;
        [JsonRequired] public Core.LootElement.Type corruptedType;
        [JsonRequired] public float x, z;
        public bool displayAsUnlocked = true;
    }

    public sealed class ToolStandSpot
    {
        [JsonRequired] public Core.ToolType tool;
        [JsonRequired] public float x, z;
    }

    private static bool IsPackLoot(Core.LootElement.Type t) =>
        t is not (Core.LootElement.Type.Unset or Core.LootElement.Type.Sheep or Core.LootElement.Type.Chicken) && Enum.IsDefined(t);

    public sealed class ComingSoonSpot
    {
        /// <summary>The visit spot, on the walkable shore.</summary>
        [JsonRequired] public float x, z;

        [JsonRequired] public Islet islet = new();
    }

    /// <summary>A small island out in the sea, its centre and its radius at the waterline.</summary>
    public sealed class Islet
    {
        [JsonRequired] public float x, z;
        public float radius = 4.5f;
    }

    /// <summary>The first value out of its range, as (member, problem), or null when all are fine.</summary>
    public (string Member, string Problem)? FindProblem()
    {
        if (radius is < 10f or > 200f) return ("radius", $"{radius} is not between 10 and 200");
        if (shoreNoise < 0f || shoreNoise + shoreWobble >= radius * 0.5f) return ("shoreNoise", "the shore would wander more than half the radius");
        if (beachStart is <= 0.2f or >= 0.95f) return ("beachStart", $"{beachStart} is not between 0.2 and 0.95");
        if (seaRadius < radius * 1.5f) return ("seaRadius", $"the sea ({seaRadius}) must reach well past the shore ({radius})");
        for (int i = 0; i < nodeClusters.Count; i++)
        {
            var c = nodeClusters[i];
            if (c.type == Core.GatherableType.Invalid) return ($"nodeClusters[{i}].type", "a cluster needs a node kind");
            if (c.count is < 1 or > 60) return ($"nodeClusters[{i}].count", $"{c.count} is not between 1 and 60");
            if (c.spread is < 0.5f or > 30f) return ($"nodeClusters[{i}].spread", $"{c.spread} is not between 0.5 and 30");
            if (!OnPlateau(c.x, c.z, c.spread)) return ($"nodeClusters[{i}]", "the cluster reaches past the plateau (of the island or an islet) onto the beach");
        }
        for (int i = 0; i < toolStands.Count; i++)
            if (toolStands[i].tool is Core.ToolType.Invalid or Core.ToolType.Axe) return ($"toolStands[{i}].tool", "a stand offers a pickaxe, a sickle or a staff");
        foreach (var (animal, _) in animalLimits)
            if (animal is not (Core.LootElement.Type.Sheep or Core.LootElement.Type.Chicken)) return ($"animalLimits.{animal}", "only Sheep and Chicken are animals");
        for (int i = 0; i < animalSpawners.Count; i++)
        {
            var a = animalSpawners[i];
            if (a.animal is not (Core.LootElement.Type.Sheep or Core.LootElement.Type.Chicken)) return ($"animalSpawners[{i}].animal", $"{a.animal} is not an animal (Sheep or Chicken)");
            if (a.roamRange is < 0.5f or > 10f) return ($"animalSpawners[{i}].roamRange", $"{a.roamRange} is not between 0.5 and 10");
            if (!OnPlateau(a.x, a.z, a.roamRange)) return ($"animalSpawners[{i}]", "the animal would wander past the plateau (of the island or an islet) onto the beach");
        }
        for (int i = 0; i < resourcePacks.Count; i++)
        {
            var p = resourcePacks[i];
            if (!IsPackLoot(p.lootType)) return ($"resourcePacks[{i}].lootType", "a pack pays wood, stone, mushrooms, pumpkins, fish or their corrupted kinds");
            if (!IsPackLoot(p.corruptedType)) return ($"resourcePacks[{i}].corruptedType", "a pack pays wood, stone, mushrooms, pumpkins, fish or their corrupted kinds");
            if (MathF.Sqrt(p.x * p.x + p.z * p.z) > radius * 0.9f && IsletHolding(p.x, p.z, 0f) < 0) return ($"resourcePacks[{i}]", "the pack stands in the sea");
        }
        for (int i = 0; i < paths.Count; i++)
        {
            var path = paths[i];
            if (path.width is < 0.5f or > 6f) return ($"paths[{i}].width", $"{path.width} is not between 0.5 and 6");
            if (path.points.Count < 2) return ($"paths[{i}].points", "a path needs at least two points");
        }
        for (int i = 0; i < decorations.Count; i++)
        {
            var d = decorations[i];
            if (d.count is < 1 or > 60) return ($"decorations[{i}].count", $"{d.count} is not between 1 and 60");
            if (d.spread is < 0.5f or > 30f) return ($"decorations[{i}].spread", $"{d.spread} is not between 0.5 and 30");
            if (!OnPlateau(d.x, d.z, d.spread)) return ($"decorations[{i}]", "the decorations reach past the plateau (of the island or an islet) onto the beach");
        }
        for (int i = 0; i < islets.Count; i++)
        {
            var s = islets[i];
            if (s.radius is < 4f or > 30f) return ($"islets[{i}].radius", $"{s.radius} is not between 4 and 30");
            if (MathF.Sqrt(s.x * s.x + s.z * s.z) + s.radius * 1.1f > seaRadius) return ($"islets[{i}]", "the islet reaches past the sea");
        }
        if (comingSoon is { } cs)
        {
            if (cs.islet.radius is < 1f or > 20f) return ("comingSoon.islet.radius", $"{cs.islet.radius} is not between 1 and 20");
            if (MathF.Sqrt(cs.islet.x * cs.islet.x + cs.islet.z * cs.islet.z) + cs.islet.radius > seaRadius) return ("comingSoon.islet", "the islet reaches past the sea");
        }
        if (plateauHeight is < -0.4f or > 0.4f) return ("plateauHeight", $"{plateauHeight} is not between -0.4 and 0.4 (the player starts at height 0)");
        if (plateauNoise is < 0f or > 0.4f) return ("plateauNoise", $"{plateauNoise} is not between 0 and 0.4");
        if (seaLevel > plateauHeight - 0.5f) return ("seaLevel", $"the sea ({seaLevel}) must lie at least half a unit below the plateau ({plateauHeight})");
        return null;
    }
}
