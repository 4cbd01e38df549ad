/*
 * Reports what the player does and what happens to them: activities, sign-in, interface use,
 * economy, missions, avatars and power-ups, along with tutorial and attribution events. Each
 * method makes a single call to GameEvent, UserAction or SystemEvent with a fixed name and keeps
 * nothing between calls. Methods taking an object pass on the payload the caller built; those
 * taking separate values wrap them in a record declared below or, for a source, in the shared
 * SourceData. Record member names become payload keys, so they are part of the reported format.
 */
namespace Tarvox.Tarvlib;

public static partial class TA
{
    /// <summary>"player_busy_open" with {name, type, start_activity, depth}.</summary>
    public static void Player_BusyOpen(object? data) => GameEvent("player_busy_open", data);

    /// <summary>"player_busy_close" with the busy scope's durations.</summary>
    public static void Player_BusyClose(object? data) => GameEvent("player_busy_close", data);

    /// <summary>"player_activity" at high priority: {prev, next, prev_prev, prev_prev_prev}.</summary>
    public static void Player_Activity(object? data, string? gist) => GameEvent("player_activity", data, EventPriority.High, gist);

    /// <summary>"player_interaction" at very low priority with the interaction record.</summary>
    public static void Player_Interaction(object? data, string? gist) =>
        GameEvent("player_interaction", data, EventPriority.VeryLow, gist);

    /// <summary>"player_device" with {type, value}.</summary>
    public static void Player_Device(object? data) => GameEvent("player_device", data);

    public static void Tutorial_Start(object? obj) => SystemEvent("tutorial_start", obj);

    public static void Tutorial_Complete(object? obj) => SystemEvent("tutorial_complete", obj);

    /// <summary>
    /// The value is wrapped so that it arrives under the key "mmp"; the tutorial events above pass
    /// their object on as the whole payload instead.
    /// </summary>
    public static void MMP_Init(object? mmp) => SystemEvent("mmp_init", new MmpData(mmp));

    public static void MMP_Referrer(object? data) => SystemEvent("mmp_referrer", new ReferrerData(data));

    public static void UI_ButtonShown(string? name) => UserAction("ui_button_show", new ButtonData(name));

    /// <summary>
    /// The event name says "click", not "pressed". The duration is forwarded as given, with no
    /// conversion or range check.
    /// </summary>
    public static void UI_ButtonPressed(string? name, float duration) => UserAction("ui_button_click", new ButtonPressData(name, duration));

    public static void UI_ScreenOpen(string? name) => UserAction("ui_screen_open", new ScreenData(name));

    public static void UI_ScreenClose(string? name) => UserAction("ui_screen_close", new ScreenData(name));

    public static void Game_RankUp(string? newRankName, int newRankNumber) =>
        GameEvent("game_rank_up", new RankData(newRankName, newRankNumber));

    /// <summary>
    /// SourceData is also the payload of App_Close and the connectivity events that name a source,
    /// so changing that record changes those events too.
    /// </summary>
    public static void Game_RewardedStart(string? source) => UserAction("game_rewarded_start", new SourceData(source));

    public static void Game_RewardedResult(string? source, bool rewardAchieved) =>
        UserAction("game_rewarded_result", new RewardedResultData(source, rewardAchieved));

    /// <summary>
    /// Provider, trigger and is_guest appear again in the result event under the same keys, which
    /// lets an attempt be compared with its outcome.
    /// </summary>
    public static void Player_SigninAttempt(string? provider, string? trigger, bool is_guest) =>
        GameEvent("player_signin_attempt", new SigninAttemptData(provider, trigger, is_guest));

    /// <summary>
    /// Success and failure share this one event and differ in the success flag. Arguments are
    /// handed to the record by position, with runs of neighbouring bools and strings, so keep both
    /// orders in step: a swap would compile and only show up in the data.
    /// </summary>
    public static void Player_SigninResult(string? provider, bool success, string? trigger, string? msg, bool is_guest,
        bool first_time, bool switched_user, string? user_id, string? prev_user_id, string? email) =>
        GameEvent("player_signin_result", new SigninResultData(provider, success, trigger, msg, is_guest, first_time,
            switched_user, user_id, prev_user_id, email));

    public static void Player_Input(object? data) => GameEvent("player_input", data);

    public static void Comment_Post(object? data) => GameEvent("comment_post", data);

    public static void Feedback_Post(object? data) => GameEvent("feedback_post", data);

    /// <summary>
    /// Carries a balance without the change that led to it; Eco_ResourceChange sends "eco_change"
    /// with both the amount and the end balance.
    /// </summary>
    public static void Eco_ResourceBalance(string? type, int balance, string? reason) =>
        GameEvent("eco_balance", new BalanceData(type, balance, reason));

    public static void Mission_Complete(object? data) => GameEvent("mission_complete", data);

    public static void Mission_CompleteViewed(object? data) => GameEvent("mission_complete_viewed", data);

    /// <summary>
    /// Completing and viewing a mission are game events, but claiming its reward is a user action.
    /// The high-value and daily-login pairs below split the same way.
    /// </summary>
    public static void Mission_ClaimReward(object? data) => UserAction("mission_claim_reward", data);

    public static void HighValue_Complete(object? data) => GameEvent("highvalue_complete", data);

    public static void HighValue_ClaimReward(object? data) => UserAction("highvalue_claim_reward", data);

    public static void DailyLogin_Complete(object? data) => GameEvent("dailylogin_complete", data);

    public static void DailyLogin_ClaimReward(object? data) => UserAction("dailylogin_claim_reward", data);

    public static void Avatar_Click(string? name) => UserAction("avatar_click", new NameData(name));

    public static void Avatar_TryToBuy(string? name, string? resourceType, int amount) =>
        UserAction("avatar_try_buy", new TryToBuyData(name, resourceType, amount));

    /// <summary>
    /// Owning an avatar is a game event, whereas clicking, trying to buy and activating are user
    /// actions.
    /// </summary>
    public static void Avatar_Own(string? name) => GameEvent("avatar_own", new NameData(name));

    public static void Avatar_ActiveChange(string? name, string? prev_name) =>
        UserAction("avatar_activate", new ActiveChangeData(name, prev_name));

    public static void Powerup_Activate(string? name, int amount) => UserAction("powerup_activate", new PowerupData(name, amount));

    public static void Powerup_Deactivate(string? name, int amount, string? reason) =>
        UserAction("powerup_deactivate", new PowerupReasonData(name, amount, reason));

    /// <summary>
    /// Both counts are sent as passed, with no sum done here: added 2 and amount 5 are reported as
    /// added 2, amount 5.
    /// </summary>
    public static void Powerup_Add(string? name, int added, int amount, string? reason) =>
        UserAction("powerup_add", new PowerupAddData(name, added, amount, reason));

    public sealed record MmpData(object? mmp);

    public sealed record ReferrerData(object? data);

    public sealed record ButtonData(string? button_name);

    public sealed record ButtonPressData(string? button_name, float duration);

    public sealed record ScreenData(string? screen_name);

    public sealed record RankData(string? rank_name, int rank_num);

    /// <summary>
    /// The key is "rewardAchieved" in camel case, unlike the snake-case keys of the records around
    /// it.
    /// </summary>
    public sealed record RewardedResultData(string? source, bool rewardAchieved);

    public sealed record SigninAttemptData(string? provider, string? trigger, bool is_guest);

    public sealed record SigninResultData(string? provider, bool success, string? trigger, string? msg, bool is_guest,
        bool first_time, bool switched_user, string? user_id, string? prev_user_id, string? email);

    public sealed record BalanceData(string? type, int balance, string? reason);

    /// <summary>
    /// Used by both the avatar click and the avatar ownership events.
    /// </summary>
    public sealed record NameData(string? name);

    public sealed record TryToBuyData(string? name, string? resource_type, int amount);

    public sealed record ActiveChangeData(string? name, string? prev_name);

    public sealed record PowerupData(string? name, int amount);

    public sealed record PowerupReasonData(string? name, int amount, string? reason);

    public sealed record PowerupAddData(string? name, int added, int amount, string? reason);
}
