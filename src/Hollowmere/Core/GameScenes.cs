using Hollowmere.Engine.Core;

namespace Hollowmere.Core;

/// <summary>The game's scenes, registered with a world by name.</summary>
public static class GameScenes
{
    public const string GAME = "Game";

    public static void Register(World world)
    {
        world.Scenes.Register(GAME, BuildGame);
    }

    // The island and its bootstrap are built by the game's own subsystems; until they exist the
    // scene holds just its root.
    private static void BuildGame(Scene scene)
    {
        _ = new GameObject("Island");
    }
}
