using System.Globalization;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Storage;
using Hollowmere.Persistence;

namespace Hollowmere.SaveWriter;

/// <summary>
/// Saves the game store in a loop, each time with the next corruption level, and prints the level
/// once its file is written. The crash test kills it at an arbitrary moment and checks that the
/// store on disk is the last or the next document, never a torn one.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("Usage: Hollowmere.SaveWriter DATA_DIR");
            return 2;
        }
        var store = FilePreferenceStore.InFolder(args[0]);
        using var runner = new HeadlessRunner(preferences: store);
        SaveController.Initialize();

        // A bulky world makes each write take long enough for a kill to land inside it.
        for (int i = 1; i <= 4000; i++)
            SaveController.Level.GetBuildingSave(i).req.Add(new BuildingData.ResourceRequirements(LootElement.Type.Wood, i));

        for (int level = SaveController.data.corruptionLevel + 1; ; level++)
        {
            SaveController.data.corruptionLevel = level;
            SaveController.Save();
            store.Save();
            Console.WriteLine(level.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
