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
        GameContent.Current = ContentLoader.Load(root); // game data, buildings, balances, the layout and the sounds
        IslandTerrain.Shared(root);
        PublisherSettings.Current = PublisherSettings.ReadContent(root, Environment.GetEnvironmentVariable);
    }
}
