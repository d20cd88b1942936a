/*
 * Builds a pasture for animal tests in the real scene: a root holding an AnimalController, with
 * one child spawner for each Spot. A derived test calls MakePasture, lets frames run, then reads
 * the spawners and living animals back through the helpers. The cauldron level is set on the
 * shared The.Cauldron, so a change of it reaches whatever else in the scene reads that level.
 */
using System.Numerics;
using Hollowmere.Content;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Resources;
using Hollowmere.Tests.Buildings;

namespace Hollowmere.Tests.Resources;

/// <summary>The real game scene with a pasture of the test's own, far from the island's, built as the island builds its own.</summary>
public abstract class AnimalTest : BuildingTest
{
    protected static readonly Vector3 Pasture = new(60f, 0f, 60f);

    protected sealed record Spot(LootElement.Type Animal, float X, float Z, int AlwaysUntil = -1, int RandomUntil = -1, float Roam = 3f);

    protected AnimalController MakePasture(Dictionary<LootElement.Type, int> limits, params Spot[] spots)
    {
        var root = new GameObject("TestPasture", Runner.World);
        // The root stays inactive until spawners, controller and limits are in place, so nothing
        // under it becomes active with half its fields set.
        root.SetActive(false);
        for (int i = 0; i < spots.Length; i++)
        {
            var s = spots[i];
            var go = new GameObject("Spawner " + i, Runner.World);
            go.Transform.SetParent(root.Transform);
            go.Transform.Position = Pasture + new Vector3(s.X, 0f, s.Z);
            var spawner = go.AddComponent<Spawner>();
            spawner.toSpawnTemplate = AnimalModels.For(s.Animal);
            spawner.alwaysActiveUntilCauldronLvl = s.AlwaysUntil;
            spawner.includedInRandomUntilCauldronLvl = s.RandomUntil;
            spawner.roamRange = s.Roam;
        }
        var controller = root.AddComponent<AnimalController>();
        foreach (var (type, limit) in limits) controller.limits[type] = limit;
        root.SetActive(true);
        return controller;
    }

    protected static List<Spawner> Spawners(AnimalController c) =>
        c.GameObject.GetComponentsInChildren<Spawner>(includeInactive: true);

    /// <summary>
    /// A spawner whose animal is gone is still listed but not counted as living, since its Spawned
    /// is then null.
    /// </summary>
    protected static int Living(AnimalController c, LootElement.Type type) =>
        Spawners(c).Count(s => s.GetAnimalType() == type && s.Spawned != null);

    /// <summary>What a consumer does with an animal thrown into it: it is told, then removed.</summary>
    protected static void Consume(Animal animal)
    {
        animal.OnConsume();
        Component.Destroy(animal.GameObject);
    }

    protected static int CauldronLevel
    {
        set => The.Cauldron!.Level = value;
    }
}
