namespace Hollowmere.Data;

/// <summary>
/// A complete alternative set of building data, chosen by the remote setting
/// <c>resource_requirement_balance_id</c>. Loaded from content/balances/&lt;id&gt;/, one file per
/// building, each named like the building it replaces.
/// </summary>
public sealed class BuildingRequirementBalance
{
    public BuildingData[] datas = [];

    /// <summary>
    /// A balance picked for this run on the command line: it wins over the remote setting, which
    /// stays as it is (and stored as it came). None in play.
    /// </summary>
    public static int? ChosenId { get; set; }

    /// <summary>The balance id the buildings use: the chosen one, else the remote setting.</summary>
    public static int ActiveId(int remoteId) => ChosenId ?? remoteId;

    /// <summary>Why <paramref name="id"/> cannot be chosen among <paramref name="balances"/>, or none when it can.</summary>
    public static string? CheckChoice(int id, IReadOnlyList<BuildingRequirementBalance> balances) =>
        id >= 0 && id < balances.Count ? null
            : $"there is no balance {id}; the content has {(balances.Count <= 1 ? "only the designer data (0)" : $"0 (the designer data) to {balances.Count - 1}")} in content/balances/";

    /// <summary>
    /// The data a building uses under the balance id: the balance's last entry named like
    /// <paramref name="designerData"/>, or the designer data itself when the id is 0, negative,
    /// past the end, or the balance has no such entry.
    /// </summary>
    public static BuildingData Select(IReadOnlyList<BuildingRequirementBalance> balances, BuildingData designerData, int balanceId)
    {
        if (balanceId <= 0 || balanceId >= balances.Count) return designerData;
        var datas = balances[balanceId].datas;
        // Should a balance name a building twice, the later entry is the one that counts.
        for (int i = datas.Length - 1; i >= 0; i--)
            if (datas[i].Name == designerData.Name) return datas[i];
        return designerData;
    }
}
