namespace Hollowmere.Data;

/// <summary>
/// The designer-time import of follower looks: models named "x" and "corrupted_x" become one
/// variant whose meshes are picked by their names ("_eye", "_body", "_head", "_feet"/"_leg").
/// Run by hand in two steps: <see cref="BuildMap"/>, then, once the map is complete,
/// <see cref="AddToVariants"/>. Never runs in play.
/// </summary>
public static class FollowerVariantImport
{
    /// <summary>Fills the scratch map from the import list; <paramref name="meshesOf"/> gives a model's mesh names in child order.</summary>
    public static void BuildMap(FollowerVisualData data, Func<string, IReadOnlyList<string>> meshesOf)
    {
        data.map.Clear();
        foreach (var model in data.addNewOrAllFollowersFBXHere)
        {
            var key = model.ToLowerInvariant();
            bool corrupted = data.corruptedWord.Length > 0 && key.Contains(data.corruptedWord, StringComparison.Ordinal);
            if (corrupted) key = key[Math.Min(data.corruptedWord.Length, key.Length)..];

            if (!data.map.TryGetValue(key, out var entry)) data.map[key] = entry = new FollowerVisualData.FollowerVisual();
            if ((corrupted ? entry.corrupted : entry.initial) != null) continue;

            var visual = FromMeshes(meshesOf(model));
            if (corrupted) entry.corrupted = visual;
            else entry.initial = visual;
        }
    }

    private static FollowerVisualData.Visual FromMeshes(IReadOnlyList<string> meshes)
    {
        var visual = new FollowerVisualData.Visual();
        foreach (var mesh in meshes)
        {
            var n = mesh.ToLowerInvariant();
            if (n.Contains("_eye", StringComparison.Ordinal)) visual.eyes = mesh;
            else if (n.Contains("_body", StringComparison.Ordinal)) visual.body = mesh;
            else if (n.Contains("_head", StringComparison.Ordinal)) visual.head = mesh;
            else if (n.Contains("_feet", StringComparison.Ordinal) || n.Contains("_leg", StringComparison.Ordinal)) visual.legs = mesh;
        }
        return visual;
    }

    /// <summary>At least one entry, and every entry has both looks.</summary>
    public static bool IsMapComplete(FollowerVisualData data) =>
        data.map.Count > 0 && data.map.Values.All(v => v.initial != null && v.corrupted != null);

    /// <summary>
    /// Appends each mapped variant that shares no mesh with an existing one, then empties the map
    /// and the import list; returns how many were added. Does nothing while the map is incomplete.
    /// </summary>
    public static int AddToVariants(FollowerVisualData data)
    {
        if (!IsMapComplete(data)) return 0;
        int added = 0;
        foreach (var candidate in data.map.Values)
        {
            if (data.variants.Any(v => SharesMesh(v.initial, candidate.initial) || SharesMesh(v.corrupted, candidate.corrupted))) continue;
            data.variants.Add(candidate);
            added++;
        }
        data.map.Clear();
        data.addNewOrAllFollowersFBXHere.Clear();
        return added;
    }

    private static bool SharesMesh(FollowerVisualData.Visual? a, FollowerVisualData.Visual? b) =>
        a != null && b != null
        && (Same(a.body, b.body) || Same(a.head, b.head) || Same(a.eyes, b.eyes) || Same(a.legs, b.legs));

    private static bool Same(string? a, string? b) => a != null && a == b;
}
