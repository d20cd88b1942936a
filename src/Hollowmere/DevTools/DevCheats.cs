using System.Collections;
using Hollowmere.Buildings;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Routines;
using Hollowmere.Persistence;
using Hollowmere.Quality;
using Hollowmere.Util;

namespace Hollowmere.DevTools;

/// <summary>
/// What the developer menu changes in the running game. Each cheat goes through the game's own
/// path for the same change (the inventory's add, the Cauldron's level-up, the tool pickup's
/// store, the quality setting), so the stored documents end as the real thing leaves them.
/// </summary>
public static class DevCheats
{
    /// <summary>Seconds until a spawned-now animal appears: the spawner counts a delay above zero on its next frame.</summary>
    public const float SPAWN_DELAY = 0.01f;

    /// <summary>The kinds the inventory stores, in the order the menu lists them.</summary>
    public static readonly LootElement.Type[] StoredResources =
    [
        LootElement.Type.Wood, LootElement.Type.Stone, LootElement.Type.Mushroom, LootElement.Type.Pumpkin,
        LootElement.Type.CorruptedWood, LootElement.Type.CorruptedStone, LootElement.Type.CorruptedMushroom,
        LootElement.Type.CorruptedPumpkin, LootElement.Type.Fish,
    ];

    /// <summary>Adds to the inventory and stores it, as claimed loot does.</summary>
    public static void AddResource(LootElement.Type type, int amount)
    {
        if (amount <= 0) return;
        SaveController.inventoryData.AddResource(type, amount, true);
        SaveController.SaveInventoryData();
        Log.Info($"[Dev] +{amount} {type}");
    }

    /// <summary>
    /// Raises the Cauldron one level at a time up to <paramref name="targetLevel"/> (never down),
    /// each through the Cauldron's own level-up with its ritual, corruption growth and saves,
    /// waiting for one to end before starting the next.
    /// </summary>
    public static IEnumerator RaiseCauldronLevel(int targetLevel)
    {
        var cauldron = The.Cauldron;
        if (cauldron == null)
        {
            Log.Warning("[Dev] There is no Cauldron in this scene; the level stays.");
            yield break;
        }
        while (cauldron.IsLevellingUp) yield return null;
        int target = Math.Min(targetLevel, cauldron.GetMaxLevel());
        while (cauldron.Level < target && !cauldron.MaxedOut())
        {
            Log.Info($"[Dev] Cauldron level {cauldron.Level} -> {cauldron.Level + 1}");
            if (!cauldron.CompleteLevel()) yield break;
            while (cauldron.IsLevellingUp) yield return null;
        }
    }

    /// <summary>Every tool, stored at once as a tool pickup stores it.</summary>
    public static void UnlockAllTools()
    {
        var inventory = SaveController.inventoryData;
        foreach (var tool in Enum.GetValues<ToolType>())
            if (tool != ToolType.Invalid) inventory.AddTool(tool);
        SaveController.SaveInventoryData();
    }

    /// <summary>
    /// Every animal spawner on the island that has no animal out spawns one now, through its own
    /// spawn (past the kind's usual limit, which is the point of the cheat). Returns how many.
    /// </summary>
    public static int SpawnAnimals()
    {
        int spawned = 0;
        var roots = World.Current.Scenes.ActiveScene.RootObjects;
        for (int r = 0; r < roots.Count; r++)
            foreach (var spawner in roots[r].GetComponentsInChildren<Resources.Spawner>())
            {
                if (spawner.Spawned != null) continue;
                spawner.TriggerRespawn(SPAWN_DELAY);
                spawned++;
            }
        Log.Info($"[Dev] {spawned} animal spawners spawn now.");
        return spawned;
    }

    /// <summary>
    /// Every villager ready to be won over is converted at once and walks behind the player, as a
    /// finished conversion leaves them. The island's followers are one per home, so this is how
    /// the menu brings followers out: it never makes a follower without a home and a save record.
    /// </summary>
    public static int ConvertReadyFollowers()
    {
        if (The.Player?.character?.Converter is not Followers.FollowerConverter converter) return 0;
        var ready = Followers.FollowerManager.Instance.GetReadyToConvertFollowers();
        foreach (var follower in ready)
        {
            follower.OnBeingConverted();
            follower.SetReadyAnim();
            GameEvents.RaiseFollowerConverted(follower);
            converter.AddToFollow(follower, true);
        }
        SaveController.Save();
        Log.Info($"[Dev] {ready.Length} followers won over.");
        return ready.Length;
    }

    /// <summary>Stores and applies the quality level as the settings panel's switch does.</summary>
    public static void SetQuality(int index) => GameQuality.SetSuggestedQuality(Math.Clamp(index, 0, 1));

    /// <summary>The next frame-rate step (30, 60, 150, then 30 again), stored and applied.</summary>
    public static int CycleFramerate()
    {
        int index = GameQuality.GetUserFramerateIndex();
        GameQuality.UpdateFramerateIndex(index >= 2 ? -2 : 1);
        GameQuality.SetupFramerate();
        return GameQuality.GetUserFramerateIndex();
    }

    /// <summary>
    /// Plays an absence of <paramref name="seconds"/>: the app loses focus (and saves), the game
    /// clock moves forward, and focus comes back, so regrowth and the long-absence reveal come
    /// due as after a real time away.
    /// </summary>
    public static void JumpClock(long seconds)
    {
        var world = World.Current;
        world.SetFocus(false);
        GameTime.Advance(seconds);
        world.SetFocus(true);
        Log.Info($"[Dev] The game clock jumped {seconds} s forward.");
    }

    /// <summary>
    /// Forgets every stored document and setting and loads the game scene again, as a first
    /// launch. Saving is off from the first delete until the new scene's manager wakes, so
    /// nothing of the old game is written back.
    /// </summary>
    public static void ResetProgress()
    {
        GameManager.SavingDisabled = true;
        foreach (var key in PersistentData.GetStoredKeys().ToArray()) PersistentData.DeleteKey(key);
        PersistentData.ClearStoredKeys();
        SaveController.ResetForNewProcess();
        GameQuality.ResetForNewProcess();
        Log.Info("[Dev] All progress was reset.");
        World.Current.Scenes.Load(GameScenes.GAME);
    }
}
