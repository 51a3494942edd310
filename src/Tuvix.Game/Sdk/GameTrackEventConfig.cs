/*
 * Holds the analytics vocabulary as compile-time constants, so a call site and the reports it
 * feeds share one spelling. The values travel as plain text, for example as the event name and the
 * user-property key that PellumSDK.ShowReward sends after a watched video. Renaming a constant
 * leaves its value alone, while editing a value changes what is reported. Being const, a value is
 * copied into each assembly that uses it, so those must be rebuilt after an edit.
 */
namespace Tuvix.Sdk;

/// <summary>Analytics event names, property keys and advert placements, each equal to its own name.</summary>
public static class GameTrackEventConfig
{
    public const string bms_on = "bms_on";
    public const string bms_off = "bms_off";
    public const string version = "version";
    public const string ditch_name = "ditch_name";
    public const string level_order_id = "level_order_id";
    public const string level_only_id = "level_only_id";
    public const string level_progress = "level_progress";
    public const string channel = "channel";
    public const string first_login_time = "first_login_time";
    public const string last_login_time = "last_login_time";
    /// <summary>
    /// PellumSDK.ShowReward adds 1 under this key for each watched video, so three watched videos
    /// add 3.
    /// </summary>
    public const string total_ad_num = "total_ad_num";
    public const string continuous_login_day = "continuous_login_day";
    public const string total_login_day = "total_login_day";
    public const string account_gm = "account_gm";
    public const string total_pay_amount = "total_pay_amount";
    public const string total_pay_num = "total_pay_num";
    public const string bms_receive = "bms_receive";
    public const string Purchase = "Purchase";
    public const string Purchase_request = "Purchase_request";
    public const string Purchase_show = "Purchase_show";
    /// <summary>
    /// The upper-case level names are separate strings from Level_start and its siblings below; one
    /// does not stand in for the other.
    /// </summary>
    public const string USER_LEVEL_START = "USER_LEVEL_START";
    public const string USER_LEVEL_WIN = "USER_LEVEL_WIN";
    public const string USER_LEVEL_LOSE = "USER_LEVEL_LOSE";
    public const string USER_LEVEL_RETRY = "USER_LEVEL_RETRY";
    public const string USER_LEVEL_ACTION = "USER_LEVEL_ACTION";
    /// <summary>
    /// Sent by PellumSDK.ShowReward with a "button_id" property that carries the placement.
    /// </summary>
    public const string AD_RV_completed = "AD_RV_completed";
    public const string Time_level = "Time_level";
    public const string Time_click = "Time_click";
    public const string Prop_cost = "Prop_cost";
    public const string Guide_open = "Guide_open";
    public const string Guide_close = "Guide_close";
    public const string Win_popup = "Win_popup";
    public const string Win_close = "Win_close";
    public const string Revive_popup = "Revive_popup";
    public const string Revive_close = "Revive_close";
    public const string Lose_popup = "Lose_popup";
    public const string Lose_close = "Lose_close";
    public const string Level_start = "Level_start";
    public const string Level_restart = "Level_restart";
    public const string Level_win = "Level_win";
    public const string Level_lose = "Level_lose";
    public const string Coin_get = "Coin_get";
    public const string Coin_cost = "Coin_cost";
    public const string Ad_revive = "Ad_revive";
    public const string Ad_prop_1 = "Ad_prop_1";
    public const string Ad_prop_2 = "Ad_prop_2";
    public const string Ad_prop_3 = "Ad_prop_3";
    /// <summary>
    /// The prefix is "AD_" here but "Ad_" in the placements above, and a case-sensitive comparison
    /// keeps them apart.
    /// </summary>
    public const string AD_slot = "AD_slot";
    public const string AD_wincoin = "AD_wincoin";
}
