namespace Hollowmere.Publisher;

/// <summary>Outside service ids and the level-end attribution; members the game does not read are carried for the native side.</summary>
public sealed class TarnwickGameSettings
{
    public string facebook_id = "";
    public string facebook_name = "";
    public string facebook_client_token = "";
    public string ga_key = "";
    public string ga_secret = "";
    public string admob_id = "";
    public string adjust_id = "";
    public string adjust_level_end_token = "";
    public int adjust_level_end = -1;
    public int notification_level_show;
}
