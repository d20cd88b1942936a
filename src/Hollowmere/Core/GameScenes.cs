using Hollowmere.Content;
using Hollowmere.Engine.Core;

namespace Hollowmere.Core;

/// <summary>The game's scenes, registered with a world by name.</summary>
public static class GameScenes
{
    public const string GAME = "Game";

    /// <summary>A stand-in island that shows the renderer, input and camera working; the game scene replaces it.</summary>
    public const string DEMO = "DemoIsland";

    /// <summary>The scene the program starts in.</summary>
    public const string FIRST = DEMO;

    public static void Register(World world)
    {
        world.Scenes.Register(GAME, BuildGame);
        world.Scenes.Register(DEMO, DemoIsland.Build);
    }

    // The island and its bootstrap are built by the game's own subsystems; until they exist the
    // scene holds just its root.
    private static void BuildGame(Scene scene)
    {
        _ = new GameObject("Island");
    }
}
