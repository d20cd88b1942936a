/*
 * Corrects freshly decoded records in place: SaveController.Load calls Apply once the records are
 * read and LevelSave.OnLoad has dropped null list entries, which the loops here rely on. Apply
 * walks the records field by field, and its helpers test, replace or drop values. The level maps
 * hold the list entries themselves, so a correction made through the lists shows in lookups too.
 * Initialize saves right after loading, so unless saving is disabled the corrected values replace
 * the stored ones.
 */
using System.Globalization;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Followers;

namespace Hollowmere.Persistence;

/// <summary>
/// Saved values outside what the game can hold (a hand edit, a damaged byte that still parses)
/// are brought into range as they are loaded, with one warning each, so nothing later meets a
/// negative count, a tool that does not exist or a level past any island.
/// </summary>
internal static class SavedValueLimits
{
    public static void Apply(SaveController.Data data, SaveController.InventoryData inventory, SaveController.PlayerData player, LevelSave level)
    {
        const string S = SaveController.SAVE_DATA, I = SaveController.INVENTORY_DATA, P = SaveController.PLAYER_DATA, W = LevelSave.KEY;
        Clamp(S, "corruptionLevel", ref data.corruptionLevel, 0, SaveController.MAX_LEVEL);
        Clamp(S, "appRateShownAtLevel", ref data.appRateShownAtLevel, 0, SaveController.MAX_LEVEL);

        // With int.MaxValue as the upper bound only negative counts change, so −3 becomes 0.
        Clamp(I, "wood", ref inventory.wood, 0, int.MaxValue);
        Clamp(I, "stone", ref inventory.stone, 0, int.MaxValue);
        Clamp(I, "mushroom", ref inventory.mushroom, 0, int.MaxValue);
        Clamp(I, "pumpkin", ref inventory.pumpkin, 0, int.MaxValue);
        Clamp(I, "corruptedWood", ref inventory.corruptedWood, 0, int.MaxValue);
        Clamp(I, "corruptedStone", ref inventory.corruptedStone, 0, int.MaxValue);
        Clamp(I, "corruptedMushroom", ref inventory.corruptedMushroom, 0, int.MaxValue);
        Clamp(I, "corruptedPumpkin", ref inventory.corruptedPumpkin, 0, int.MaxValue);
        Clamp(I, "fish", ref inventory.fish, 0, int.MaxValue);
        // TradesData creates its object on first access, so a document without trades passes here
        // with 0.
        Clamp(I, "TradesData.fishTrades", ref inventory.TradesData.fishTrades, 0, int.MaxValue);
        // Invalid is itself a declared ToolType, so IsDefined alone would let it through.
        KeepOnly(I, "acquiredTools", inventory.acquiredTools, t => t != (int)ToolType.Invalid && Enum.IsDefined((ToolType)t));

        var skins = player.SkinsData;
        KeepOnly(P, "SkinsData.unlockedStaffSkins", skins.unlockedStaffSkins, s => s >= 0);
        Clamp(P, "SkinsData.staffSkin", ref skins.staffSkin, 0, int.MaxValue);

        for (int i = 0; i < level.buildingSaves.Count; i++)
        {
            var b = level.buildingSaves[i];
            var at = $"buildingSaves[{i}]";
            Clamp(W, at + ".l", ref b.l, 0, SaveController.MAX_LEVEL);
            for (int j = 0; j < b.req.Count; j++)
            {
                var r = b.req[j];
                if (Fits(r)) continue;
                // Each half is repaired on its own: Wood × −4 becomes Wood × 0, and an undefined
                // type × 5 becomes Unset × 5.
                var fixedUp = new BuildingData.ResourceRequirements(Enum.IsDefined(r.type) ? r.type : LootElement.Type.Unset, Math.Max(0, r.amount));
                Warn(W, $"{at}.req[{j}]", $"{(int)r.type} × {r.amount}", $"{(int)fixedUp.type} × {fixedUp.amount}");
                b.req[j] = fixedUp;
            }
        }
        for (int i = 0; i < level.followerSaves.Count; i++)
        {
            var f = level.followerSaves[i];
            var at = $"followerSaves[{i}]";
            // Invalid is a declared state, so it needs its own test beside IsDefined.
            if (!Enum.IsDefined(f.s) || f.s == Follower.State.Invalid)
            {
                Warn(W, at + ".s", ((int)f.s).ToString(CultureInfo.InvariantCulture), nameof(Follower.State.Idle));
                f.s = Follower.State.Idle;
            }
            // The lower bound is −1, not 0, because −1 means no workplace.
            Clamp(W, at + ".workBuildingId", ref f.workBuildingId, -1, int.MaxValue);
            if (!Fits(f.exhaustionReq))
            {
                // A request with either half wrong is dropped whole, unlike a building's
                // requirement; the warning comes first because it reads the old values.
                Warn(W, at + ".exhaustionReq", $"{(int)f.exhaustionReq.type} × {f.exhaustionReq.amount}", "none");
                f.exhaustionReq = default;
            }
        }
    }

    /// <summary>
    /// An amount of 0 and the type Unset both fit, so a repaired requirement passes at the next
    /// load.
    /// </summary>
    private static bool Fits(BuildingData.ResourceRequirements r) => Enum.IsDefined(r.type) && r.amount >= 0;

    private static void Clamp(string document, string member, ref int value, int min, int max)
    {
        if (value >= min && value <= max) return;
        int clamped = Math.Clamp(value, min, max);
        Warn(document, member, value.ToString(CultureInfo.InvariantCulture), clamped.ToString(CultureInfo.InvariantCulture));
        value = clamped;
    }

    /// <summary>Drops the elements that are not allowed, and repeats of one value.</summary>
    private static void KeepOnly(string document, string member, List<int> list, Func<int, bool> allowed)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < list.Count; i++)
        {
            // The first of several equal values stays and order is kept: skins 1, 1, −2, 3 end as
            // 1, 3 with two warnings.
            if (allowed(list[i]) && seen.Add(list[i])) continue;
            Log.Warning($"[Save] The stored \"{document}\" {member} holds {list[i].ToString(CultureInfo.InvariantCulture)}, which it cannot hold; it is left out.");
            // Stepping back makes the loop test the element that slides into the freed place.
            list.RemoveAt(i--);
        }
    }

    private static void Warn(string document, string member, string value, string readAs) =>
        Log.Warning($"[Save] The stored \"{document}\" {member} is {value}, outside what the game can hold; it is read as {readAs}.");
}
