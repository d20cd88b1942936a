using System.Runtime.Serialization;
using Hollowmere.Core;

namespace Hollowmere.Persistence;

public static partial class SaveController
{
    /// <summary>Resources and tools, stored as "INVENTORY_DATA". Changes reach the store with the next save.</summary>
    public sealed class InventoryData
    {
        /// <summary><see cref="ToolType"/> values owned, each once; the axe from the start.</summary>
        public List<int> acquiredTools = new() { (int)ToolType.Axe };

        public int wood;
        public int stone;
        public int mushroom;
        public int pumpkin;
        public int corruptedWood;
        public int corruptedStone;
        public int corruptedMushroom;
        public int corruptedPumpkin;
        public int fish;

        private Trades? _trades;

        /// <summary>Completed trades; created empty on first access.</summary>
        public Trades TradesData => _trades ??= new Trades();

        /// <summary>The count of a stored resource; −1 for a type that is never stored.</summary>
        public int GetResourceCount(LootElement.Type type) => type switch
        {
            LootElement.Type.Wood => wood,
            LootElement.Type.Stone => stone,
            LootElement.Type.Mushroom => mushroom,
            LootElement.Type.Pumpkin => pumpkin,
            LootElement.Type.CorruptedWood => corruptedWood,
            LootElement.Type.CorruptedStone => corruptedStone,
            LootElement.Type.CorruptedMushroom => corruptedMushroom,
            LootElement.Type.CorruptedPumpkin => corruptedPumpkin,
            LootElement.Type.Fish => fish,
            _ => -1,
        };

        public bool HasResource(LootElement.Type type) => GetResourceCount(type) > 0;

        /// <summary>
        /// Adds to a stored count and raises <see cref="GameEvents.OnResourceAmountChanged"/>. Taking
        /// from an empty count, or any change of a type that is not stored, does nothing. There is
        /// no lower clamp: callers take at most what <see cref="GetResourceCount"/> reports. The
        /// count stops at the largest int instead of wrapping.
        /// <paramref name="save"/> is accepted for callers' symmetry; storing is theirs.
        /// </summary>
        public void AddResource(LootElement.Type type, int amount, bool save = false)
        {
            int current = GetResourceCount(type);
            if (current < 0) return;
            if (amount < 0 && current <= 0) return;
            // Counts saturate: a huge gift never wraps a full store round to a debt.
            Set(type, (int)Math.Clamp((long)current + amount, int.MinValue, int.MaxValue));
            GameEvents.RaiseResourceAmountChanged(type, amount > 0);
        }

        private void Set(LootElement.Type type, int value)
        {
            switch (type)
            {
                case LootElement.Type.Wood: wood = value; break;
                case LootElement.Type.Stone: stone = value; break;
                case LootElement.Type.Mushroom: mushroom = value; break;
                case LootElement.Type.Pumpkin: pumpkin = value; break;
                case LootElement.Type.CorruptedWood: corruptedWood = value; break;
                case LootElement.Type.CorruptedStone: corruptedStone = value; break;
                case LootElement.Type.CorruptedMushroom: corruptedMushroom = value; break;
                case LootElement.Type.CorruptedPumpkin: corruptedPumpkin = value; break;
                case LootElement.Type.Fish: fish = value; break;
            }
        }

        /// <summary>Adds a tool not owned yet and raises <see cref="GameEvents.OnToolAdded"/>; does not store.</summary>
        public void AddTool(ToolType tool)
        {
            if (HasTool(tool)) return;
            acquiredTools.Add((int)tool);
            GameEvents.RaiseToolAdded(tool);
        }

        /// <summary>Whether the tool is owned; the starting axe always is, whatever an older document lists.</summary>
        public bool HasTool(ToolType tool) => tool == ToolType.Axe || acquiredTools.Contains((int)tool);

        // A document from before tools were stored (member absent) or one holding null still owns
        // the starting axe; a stored list, even one without the axe, is kept exactly as it was.
        [OnDeserialized]
        private void OnDeserialized(StreamingContext context) => acquiredTools ??= new() { (int)ToolType.Axe };

        /// <summary>Whether the player owns the tool that gathering the resource needs (wood needs none beyond the starting axe).</summary>
        public bool HasToolFor(LootElement.Type type) => type switch
        {
            LootElement.Type.Stone or LootElement.Type.CorruptedStone => HasTool(ToolType.Pickaxe),
            LootElement.Type.Mushroom or LootElement.Type.Pumpkin
                or LootElement.Type.CorruptedMushroom or LootElement.Type.CorruptedPumpkin => HasTool(ToolType.Sickle),
            _ => true,
        };

        public int GetTradesCompleted(LootElement.Type type) => type == LootElement.Type.Fish ? TradesData.fishTrades : 0;

        /// <summary>Completed Kraken trades, stored as the nested object "TradesData".</summary>
        public sealed class Trades
        {
            public int fishTrades;
        }
    }
}
