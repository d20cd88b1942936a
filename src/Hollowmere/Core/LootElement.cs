using Hollowmere.Persistence;

namespace Hollowmere.Core;

/// <summary>A stack of one resource: what, how many, and (for debugging only) where it came from.</summary>
public struct LootElement
{
    /// <summary>Every kind of thing the player can carry or store. The numbers are stored in saves: never renumber.</summary>
    public enum Type
    {
        Unset = 0,
        Wood = 1,
        Stone = 2,
        Mushroom = 3,
        Pumpkin = 4,
        CorruptedWood = 5,
        CorruptedStone = 6,
        CorruptedMushroom = 7,
        CorruptedPumpkin = 8,
        Sheep = 9,
        Chicken = 10,
        Fish = 11,
    }

    public const string RESOURCES_ATLAS = "Resources_Atlas";

    public Type type;
    public int amount;
    public string source;

    public LootElement(Type type, int amount, string source = "")
    {
        this.type = type;
        this.amount = amount;
        this.source = source;
    }

    /// <summary>Credits the stack to the inventory (which raises the resource event); with <paramref name="save"/> stores every document.</summary>
    public static void Claim(LootElement loot, bool save)
    {
        SaveController.inventoryData.AddResource(loot.type, loot.amount, save);
        if (save) SaveController.Save();
    }

    /// <summary>The amount followed by the inline icon tag of the rich-text renderer, e.g. 5 and the wood icon.</summary>
    public readonly string ToRewardString() =>
        amount.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + "<sprite=\"" + RESOURCES_ATLAS + "\" name=\"" + GameResources.GetResourceIconName(type) + "\">";

    public override readonly string ToString() => $"{amount} {type}";
}
