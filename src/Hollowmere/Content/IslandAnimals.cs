/*
 * Turns the terrain's animal data into a small object tree: an inactive root, spawners beneath it,
 * then the controller on the root itself. Activation comes last, once spawners and limits are all
 * in place.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Resources;

namespace Hollowmere.Content;

/// <summary>The island's pastures from content/island.json: the animal controller with one spawner per listed spot.</summary>
public static class IslandAnimals
{
    public static AnimalController Build(IslandTerrain terrain, Transform parent)
    {
        var data = terrain.Data;
        var root = new GameObject("Animals");
        root.SetActive(false); // the controller sorts its spawners when it wakes, so they come first
        root.Transform.SetParent(parent);
        for (int i = 0; i < data.animalSpawners.Count; i++)
        {
            var spot = data.animalSpawners[i];
            var go = new GameObject($"Spawner {i} {spot.animal}");
            go.Transform.SetParent(root.Transform);
            // The spot gives only x and z; the height comes from the terrain, so the spawner
            // follows the ground if the island is reshaped.
            go.Transform.Position = new Vector3(spot.x, terrain.HeightAt(spot.x, spot.z), spot.z);
            var spawner = go.AddComponent<Spawner>();
            spawner.toSpawnTemplate = AnimalModels.For(spot.animal);
            spawner.roamRange = spot.roamRange;
            spawner.alwaysActiveUntilCauldronLvl = spot.alwaysActiveUntilCauldronLvl;
            spawner.includedInRandomUntilCauldronLvl = spot.includedInRandomUntilCauldronLvl;
        }
        var controller = root.AddComponent<AnimalController>();
        // A listed type replaces any limit the controller already holds, and an unlisted one keeps
        // what it had.
        foreach (var (type, limit) in data.animalLimits) controller.limits[type] = limit;
        root.SetActive(true);
        return controller;
    }
}
