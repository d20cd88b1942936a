using Hollowmere.Data;
using Hollowmere.Engine.Storage;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Hollowmere.Content.Followers;

/// <summary>
/// The designer's follower variant import, run by hand from the command line: it puts every
/// follower model on the import list, pairs plain and corrupted models by name, adds the new
/// variants to the game data's follower looks and writes the file back. Play never runs it.
/// </summary>
public static class FollowerVariantCommand
{
    private const string VISUAL_DATA_PATH = "followerData.visualData";

    /// <summary>Updates <c>game_data.json</c> under <paramref name="contentRoot"/>; returns how many variants were added.</summary>
    public static int Run(string contentRoot, TextWriter output)
    {
        var file = Path.Combine(contentRoot, ContentLoader.GAME_DATA_FILE);
        var text = File.ReadAllText(file);
        var root = JObject.Parse(text, new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Load });
        if (root.SelectToken(VISUAL_DATA_PATH) is not JObject visualJson)
            throw new ContentException(ContentLoader.GAME_DATA_FILE, "$." + VISUAL_DATA_PATH, "the follower looks are missing");
        if (visualJson["variants"] is not JArray oldVariants)
            throw new ContentException(ContentLoader.GAME_DATA_FILE, "$." + VISUAL_DATA_PATH + ".variants", "expected a list of follower looks");

        var data = visualJson.ToObject<FollowerVisualData>() ?? new FollowerVisualData();
        data.addNewOrAllFollowersFBXHere.Clear();
        foreach (var model in FollowerModels.All) data.addNewOrAllFollowersFBXHere.Add(model.Name);

        FollowerVariantImport.BuildMap(data, MeshNamesOf);
        if (!FollowerVariantImport.IsMapComplete(data))
        {
            output.WriteLine("Follower import: some models have no plain or no corrupted twin; nothing was added.");
            return 0;
        }
        int added = FollowerVariantImport.AddToVariants(data);

        // Only the list of looks is rewritten; the rest of the designer's file keeps its layout.
        AtomicFile.WriteAllText(file, ReplaceArray(text, oldVariants, FormatVariants(data.variants)));
        output.WriteLine($"Follower import: {added} new variant(s); {data.variants.Count} in all, written to {file}.");
        return added;
    }

    private static string FormatVariants(List<FollowerVisualData.FollowerVisual> variants)
    {
        var settings = new JsonSerializerSettings { NullValueHandling = NullValueHandling.Ignore, Formatting = Formatting.None };
        if (variants.Count == 0) return "[]";
        var lines = variants.Select(v => "        " + JsonConvert.SerializeObject(v, settings));
        return "[\n" + string.Join(",\n", lines) + "\n      ]";
    }

    /// <summary>Swaps the text of a JSON array (found by its line position) for another.</summary>
    private static string ReplaceArray(string text, JArray array, string replacement)
    {
        var info = (IJsonLineInfo)array;
        int start = OffsetOf(text, info.LineNumber, info.LinePosition);
        // Line info points just past the token's first character on some readers; step back to the bracket.
        while (start > 0 && text[start] != '[') start--;
        int depth = 0;
        bool inString = false;
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            if (inString)
            {
                if (c == '\\') i++;
                else if (c == '"') inString = false;
                continue;
            }
            if (c == '"') inString = true;
            else if (c == '[') depth++;
            else if (c == ']' && --depth == 0) return text[..start] + replacement + text[(i + 1)..];
        }
        throw new FormatException("The list of follower looks has no end.");
    }

    private static int OffsetOf(string text, int line, int position)
    {
        int offset = 0;
        for (int l = 1; l < line; l++) offset = text.IndexOf('\n', offset) + 1;
        return Math.Min(text.Length - 1, offset + Math.Max(0, position - 1));
    }

    private static IReadOnlyList<string> MeshNamesOf(string modelName)
    {
        var model = FollowerModels.Find(modelName) ?? throw new ArgumentException($"No follower model is named '{modelName}'.");
        var names = new string[model.Meshes.Count];
        for (int i = 0; i < names.Length; i++) names[i] = model.Meshes[i].Name;
        return names;
    }
}
