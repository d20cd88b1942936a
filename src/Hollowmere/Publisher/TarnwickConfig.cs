namespace Hollowmere.Publisher;

/// <summary>The game's id with the publisher and the ad placements the game requests.</summary>
public static class TarnwickConfig
{
    public const string AD_INTERSTITIAL_PLACEMENT = "int_placememt";
    public const string AD_REWARDED_PLACEMENT = "rew_placememt";
    public const string AD_REW_RES_WOOD = "rew_resources_wood";
    public const string AD_REW_RES_STONE = "rew_resources_stone";
    public const string AD_REW_RES_MUSHROOM = "rew_resources_mushroom";
    public const string AD_REW_RES_PUMPKIN = "rew_resources_pumpkin";
    public const string AD_REW_RES_COR_WOOD = "rew_resources_corruptedWood";
    public const string AD_REW_RES_COR_STONE = "rew_resources_corruptedStone";
    public const string AD_REW_RES_COR_MUSHROOM = "rew_resources_corruptedMushroom";
    public const string AD_REW_RES_COR_PUMPKIN = "rew_resources_corruptedPumpkin";
    public const string AD_REW_RES_FISH = "rew_resources_fish";
    public const string AD_INT_CAULDRON_LVL_UP = "int_cauldron_lvl_up";
    public const string AD_INT_DECOR_BUILT = "int_decor_built";
    public const string AD_INT_BRIDGE_BUILT = "int_bridge_built";
    public const string AD_INT_RESOURCES_ADDED_TO_CAULDRON = "int_resources_added_to_cauldron";
    public const string AD_INT_RESOURCES_ADDED_TO_DECOR = "int_resources_added_to_decor";
    public const string AD_INT_RESOURCES_ADDED_TO_BRIDGE = "int_resources_added_to_bridge";
    public const string AD_INT_RECRUIT_INTO_FOLLOWER = "int_recruit_into_follower";
    public const string AD_INT_FOLLOWER_FED = "int_follower_fed";
    public const string AD_INT_GATHERING = "int_gathering";
    public const string AD_INT_FEED_KRAKEN = "int_feed_kraken";

    /// <summary>The publisher's id of this game: 32 lowercase hexadecimal digits, a build setting.</summary>
    public static string gameId => PublisherSettings.Current.game_id;

    /// <summary>The load hook: runs once when the game loads, before the first scene.</summary>
    public static void init()
    {
        Tarnwick.Init();
        Tarnwick.ShowBanner();
    }
}
