/*
 * Reports level-editor actions, game-service logins, SDK start-up times, shared links,
 * notifications, rating prompts, tournaments and XP. Most methods only forward a payload under a
 * fixed name, editor actions through UserAction and the rest through SystemEvent. The two SDK
 * reports also compute durations by reading RealtimeSinceStartup when called, so callers must pass
 * start times taken from that same clock and call as soon as the work being timed is over.
 */
namespace Tarvox.Tarvlib;

public static partial class TA
{
    /// <summary>
    /// Publishing, deleting and level errors ask for high priority; the other editor events pass
    /// none.
    /// </summary>
    public static void UGC_PublishLevel(object? data) => UserAction("ugc_publish_level", data, EventPriority.High);

    public static void UGC_EditLevelStart(object? data) => UserAction("ugc_edit_level_start", data);

    public static void UGC_EditLevelEnd(object? data) => UserAction("ugc_edit_level_end", data);

    public static void UGC_DeleteLevel(object? data) => UserAction("ugc_delete_level", data, EventPriority.High);

    public static void UGC_ErrorInLevel(object? data) => UserAction("ugc_error_in_level", data, EventPriority.High);

    public static void UGC_PlayTestStart(object? data) => UserAction("ugc_play_test_start", data);

    public static void UGC_PlayTestEnd(object? data) => UserAction("ugc_play_test_end", data);

    public static void UGC_ClearLevel(object? data) => UserAction("ugc_clear", data);

    public static void BeaconStats(object? data) => SystemEvent("beacon_stats", data);

    public static void GameServices_LoginRequest() => SystemEvent("gameservices_login_request");

    public static void GameServices_LoginSuccess() => SystemEvent("gameservices_login_ok");

    /// <summary>
    /// Carries no payload, so the reason for a failed login is not part of the event.
    /// </summary>
    public static void GameServices_LoginFailure() => SystemEvent("gameservices_login_fail");

    public static void GameServices_LeaderboardOpen() => SystemEvent("gameservices_leaderboard_open");

    public static void GameServices_LeaderboardNotLoggedIn() => SystemEvent("gameservices_leaderboard_not_logged_in");

    /// <summary>
    /// Called without an argument, the event goes out with a null payload.
    /// </summary>
    public static void RemoteConfig_FetchResponse(object? data = null) => SystemEvent("rc_fetch_response", data);

    /// <summary>"sdk_firebase_init_complete": the SDK's start-up times, in framework-clock seconds.</summary>
    public static void Firebase_InitComplete(float initStart, float callbackTime)
    {
        // Read once so that the parts add up: with initStart 2, callbackTime 5 and now 6, the
        // durations are 3 to the callback, 1 after it and 4 in total.
        float now = RealtimeSinceStartup;
        SystemEvent("sdk_firebase_init_complete",
            new FirebaseInitData(callbackTime - initStart, now - callbackTime, now - initStart, initStart, callbackTime));
    }

    /// <summary>"sdk_playfab_init_complete": seconds since <paramref name="initStart"/>.</summary>
    public static void Playfab_InitComplete(float initStart) =>
        SystemEvent("sdk_playfab_init_complete", new PlayfabInitData(RealtimeSinceStartup - initStart, initStart));

    public static void UserSelfAge(object? obj) => SystemEvent("player_self_age", obj);

    public static void UserSelfGender(object? obj) => SystemEvent("player_self_gender", obj);

    /// <summary>
    /// Shared-link events ask for high priority, unlike the notification and rating events that
    /// follow.
    /// </summary>
    public static void SharedLink_Create(object? obj) => SystemEvent("shared_link_create", obj, EventPriority.High);

    public static void SharedLink_Open(object? obj) => SystemEvent("shared_link_open", obj, EventPriority.High);

    public static void Notification_Open(object? obj) => SystemEvent("notif_open", obj);

    public static void Notification_Local_Scheduled(object? obj) => SystemEvent("notif_local_scheduled", obj);

    public static void RateUsStart(object? obj) => SystemEvent("rate_us_start", obj);

    public static void RateUsEnd(object? obj) => SystemEvent("rate_us_end", obj);

    public static void Tournament_Enter(object? obj) => SystemEvent("tournament_enter", obj);

    public static void Tournament_Ended(object? obj) => SystemEvent("tournament_ended", obj);

    public static void Xp_Claim_Reward(object? obj) => SystemEvent("xp_claim_reward", obj);

    public static void Xp_Reward_Claimable(object? obj) => SystemEvent("xp_reward_claimable", obj);

    public static void Xp_Earn(object? obj) => SystemEvent("xp_earn", obj);

    /// <summary>
    /// Holds three durations followed by the two raw clock readings they were computed from; all
    /// are floats filled by position, so keep this order in step with Firebase_InitComplete.
    /// </summary>
    public sealed record FirebaseInitData(float init_to_callback_duration, float callback_duration, float total_duration,
        float init_ts, float callback_ts);

    public sealed record PlayfabInitData(float duration, float init_ts);
}
