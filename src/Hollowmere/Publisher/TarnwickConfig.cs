namespace Hollowmere.Publisher;

/// <summary>The game's id with the publisher and the ad placements the game requests.</summary>
public static class TarnwickConfig
{
    public const string INT_CAULDRON_LVL_UP = "int_cauldron_lvl_up";

    /// <summary>The publisher's id of this game: 32 lowercase hexadecimal digits, a build setting.</summary>
    public static string gameId => PublisherSettings.Current.game_id;

    /// <summary>The load hook: runs once when the game loads, before the first scene.</summary>
    public static void init()
    {
        Tarnwick.Init();
        Tarnwick.ShowBanner();
    }
}
