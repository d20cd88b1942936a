namespace Hollowmere.Data;

/// <summary>
/// The game parameters the publisher's remote configuration may change without a new build. Each
/// member's name is its key in the remote document; flags are ints where 1 means on; levels are
/// cauldron levels. Readers take the current value at the moment they need it. Keep the spelling
/// of <see cref="ad_intersitial_reward_ratio"/>: the remote document uses it.
/// </summary>
public sealed class RemoteGameConfig
{
    public int ad_resource_level_requirement = 3;
    public int ad_resource_pack_wood_amount = 200;
    public int ad_resource_pack_stone_amount = 100;
    public int ad_resource_pack_mushroom_amount = 100;
    public int ad_resource_pack_pumpkin_amount = 50;
    public int ad_resource_pack_fish_amount = 40;
    public int ad_resource_pack_corrupted_wood_amount = 200;
    public int ad_resource_pack_corrupted_stone_amount = 100;
    public int ad_resource_pack_corrupted_mushroom_amount = 100;
    public int ad_resource_pack_corrupted_pumpkin_amount = 50;
    public int ad_resource_pack_respawn_time = 30;
    public int ad_interstitial_min_level = 4;
    public int ad_interstitial_delay = 3;
    public int ad_interstitial_gather_actions = 25;
    public float ad_intersitial_reward_ratio = 0.1f;
    public int ad_interstitial_reward_enabled = 1;
    public int ad_interstitial_reward_pumpkin_level = 8;
    public int force_debug_off = 0;
    public int dynamic_quality = 1;
    public int auto_quality_from_fps_avg = 45;
    public int auto_quality_max_timer = 15;
    public int gatherables_regeneration_time = 10;
    public int animals_available_from_level = 2;
    public int resource_requirement_balance_id = 0;
    public string rate_us_show_on_level = "3,10";
    public int ad_required_fish_trades_for_pack = 1;
    public int kraken_animal_to_fish_ratio = 10;
    public int coming_soon_teaser_level = 4;
    public int environment_decorations_enabled = 1;
}
