using Hollowmere.Content;
using Hollowmere.Data;
using Hollowmere.Publisher;

namespace Hollowmere.Core;

/// <summary>
/// Reads and checks every designer file before the first scene is built, so a wrong file stops
/// the start with a message naming the file, the JSON path and the problem, instead of breaking
/// a scene half-way. What is read here is kept for the run, so the scenes use the checked data.
/// A new content file joins here.
/// </summary>
public static class StartupCheck
{
    /// <summary>Throws <see cref="ContentException"/> at the first fault; the folder is the shipped one unless given.</summary>
    public static void Run(string? root = null)
    {
        root ??= ContentLoader.LocateRoot();
        // The island's shape file is read on a worker beside the rest: the two are independent,
        // and the start waits for the slower one only.
        var terrain = Task.Run(() => IslandTerrain.Shared(root));
        try
        {
            GameContent.Current = ContentLoader.Load(root); // game data, buildings, balances, the layout and the sounds
            PublisherSettings.Current = PublisherSettings.ReadContent(root, Environment.GetEnvironmentVariable);
        }
        finally
        {
            // Its own fault is reported when the rest is sound; the wait ends before any error leaves.
            try { terrain.Wait(); }
            catch (AggregateException) { }
        }
        terrain.GetAwaiter().GetResult();
    }
}
