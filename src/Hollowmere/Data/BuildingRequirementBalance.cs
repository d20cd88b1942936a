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
