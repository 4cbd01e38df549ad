/*
 * Holds a table of the analytics facade's events and checks each against what the analytics
 * service receives. The constructor starts a recording analytics service with configuration
 * already ready, so an event raised through TA arrives in its Received list at once. The theory
 * takes one event name at a time, looks up its row, invokes the row's delegate and compares name,
 * type, level, priority and payload. The remaining tests cover effects the table cannot express:
 * the warning hook, frame-rate tracking, crash-report keys and the rounding of positions. When an
 * event method changes its fixed values or its payload keys, its row has to change with it.
 */
using System.Numerics;
using Tarvox.Tarvlib;

namespace Quib.Tests;

/// <summary>Every event method of the facade: the name, type, level and priority it fixes and the payload keys it
/// builds, in order.</summary>
public sealed class TACatalogueTests : IDisposable
{
    /// <summary>
    /// Short aliases that keep a table row readable on one line; they add no values of their own.
    /// </summary>
    private const EventType UA = EventType.UserAction, GE = EventType.GameEvent, SE = EventType.SystemEvent;
    private const EventLevel Info = EventLevel.Info, Warn = EventLevel.Warn, Err = EventLevel.Error;
    private const EventPriority VeryLow = EventPriority.VeryLow, Low = EventPriority.Low, Normal = EventPriority.Normal,
        High = EventPriority.High, Urgent = EventPriority.Urgent;

    // Marks a row whose payload is the caller's object, sent unchanged.
    private static readonly string[] Caller = ["<caller>"];
    /// <summary>
    /// One shared instance, because the theory compares it by reference: a facade method that
    /// copied or wrapped this object would fail its row. mmp_referrer does wrap it, which is why
    /// that row lists the key data instead of Caller.
    /// </summary>
    private static readonly object CallerData = new { k = 1 };

    /// <summary>
    /// The 30 keys of a level event's payload, in the order they are expected. Level rows compare
    /// against this exact sequence, so adding, removing or moving a key here affects every row
    /// built from Level or Before.
    /// </summary>
    private static readonly string[] Level =
    [
        "level_id", "level_name", "creating_user_id", "creating_user_name", "creation_unixtime_ms", "level_num", "level_type",
        "duration", "play_duration", "play_frames", "is_replay", "inputs", "last_input", "last_input_s", "trouble_cnt", "recover_cnt",
        "total_n", "level_n", "uniq_level_cnt", "source", "activities2", "activities3", "run_state", "game_mode", "segment_name",
        "segment_num", "segment_id", "comments_cnt", "likes_cnt", "meta",
    ];

    /// <summary>
    /// Expected keys of a level event that adds its own fields: the given keys come first, then the
    /// Level keys that are not among them. A key present in both moves to the front and is not
    /// repeated. For level_rate, source is such a key, so 5 given keys and 29 remaining ones make
    /// 34; for level_end, level_won is new, which makes 1 + 30 = 31.
    /// </summary>
    private static string[] Before(params string[] keys) => keys.Concat(Level.Except(keys)).ToArray();

    /// <summary>
    /// Raise calls the facade method and the other members are what it must produce. Keys has three
    /// meanings: null for an event without payload, the Caller array for the caller's object passed
    /// through, and otherwise the exact key names in order.
    /// </summary>
    private sealed record Row(Action Raise, EventType Type, EventLevel Level, EventPriority Priority, string[]? Keys);

    /// <summary>
    /// Keyed by the event name as sent, which is also the expected name and can differ from the
    /// method name: Admin_ClearData sends admin_clean_data. The indexer syntax lets a repeated name
    /// silently replace the earlier row, so names must be unique for every row to be tested. Static
    /// initializers run in textual order, and the rows read Caller and Level while being built, so
    /// those fields must stay declared above this one. The delegates run only when a test invokes
    /// them.
    /// </summary>
    private static readonly Dictionary<string, Row> Rows = new()
    {
        ["app_open"] = new(TA.App_Open, SE, Info, Normal, null),
        ["app_session_start"] = new(() => TA.App_Session_Start(CallerData, false), SE, Info, Normal, Caller),
        ["app_update"] = new(() => TA.App_Update("1.0", "1.1"), SE, Info, Normal, ["prev_ver", "new_ver"]),
        ["keep_alive"] = new(TA.KeepAlive, SE, Info, Normal, null),
        ["app_ready"] = new(TA.App_Ready, SE, Info, High, null),
        ["app_lose_focus"] = new(() => TA.App_LoseFocus(CallerData), UA, Info, Urgent, Caller),
        ["app_gain_focus"] = new(() => TA.App_GainFocus(null), UA, Info, Normal, ["no_focus_duration"]),
        ["app_pause"] = new(TA.App_Pause, UA, Info, Urgent, null),
        ["app_resume"] = new(TA.App_Resume, UA, Info, High, null),
        ["app_critical_fps"] = new(() => TA.App_CriticalFPS(0.5f, 2f, 1f), SE, Info, VeryLow, ["duration", "frame_fps", "critical_fps"]),
        ["app_connectivity_missing"] = new(() => TA.App_ConnectivityMissing("boot"), SE, Info, Normal, ["source"]),
        ["admin_open"] = new(TA.Admin_Open, UA, Info, Normal, null),
        ["mem_profile"] = new(() => TA.MemoryProfile(CallerData), SE, Info, Normal, Caller),
        ["advertising_id"] = new(() => TA.AdvertisingId(CallerData), SE, Info, Normal, Caller),
        ["player_busy_open"] = new(() => TA.Player_BusyOpen(CallerData), GE, Info, Normal, Caller),
        ["player_busy_close"] = new(() => TA.Player_BusyClose(CallerData), GE, Info, Normal, Caller),
        ["player_activity"] = new(() => TA.Player_Activity(CallerData, "g"), GE, Info, High, Caller),
        ["player_interaction"] = new(() => TA.Player_Interaction(CallerData, "g"), GE, Info, VeryLow, Caller),
        ["player_device"] = new(() => TA.Player_Device(CallerData), GE, Info, Normal, Caller),
        ["eco_change"] = new(() => TA.Eco_ResourceChange("coins", 5, 10, "pickup"), GE, Info, Normal,
            ["type", "amount", "req_amount", "balance", "reason", "inv_id", "inv_delta", "err", "meta"]),
        ["avatar_wardrobe"] = new(() => TA.Avatar_Wardrobe(CallerData), UA, Info, Normal, Caller),
        ["game_interaction"] = new(() => TA.Game_Interaction(null, "coin", "gold", Vector3.One, new { extra = 1 }), UA, Info, Normal,
            ["type", "sub_type", "x", "y", "z", "extra"]),
        ["tutorial_start"] = new(() => TA.Tutorial_Start(CallerData), SE, Info, Normal, Caller),
        ["tutorial_complete"] = new(() => TA.Tutorial_Complete(CallerData), SE, Info, Normal, Caller),
        ["mmp_init"] = new(() => TA.MMP_Init("adjust"), SE, Info, Normal, ["mmp"]),
        ["mmp_referrer"] = new(() => TA.MMP_Referrer(CallerData), SE, Info, Normal, ["data"]),
        ["ta_info"] = new(() => TA.Info("M", "m"), SE, Info, Normal, ["module", "msg", "extra"]),
        ["ta_debug"] = new(() => TA.Debug("M", "m"), SE, Info, Normal, ["module", "msg", "extra"]),
        ["logs_beacon_error"] = new(() => TA.Logs_BeaconFailure("x"), SE, Err, Normal, ["msg"]),
        ["ui_button_show"] = new(() => TA.UI_ButtonShown("b"), UA, Info, Normal, ["button_name"]),
        ["ui_button_click"] = new(() => TA.UI_ButtonPressed("b", 1f), UA, Info, Normal, ["button_name", "duration"]),
        ["ui_screen_open"] = new(() => TA.UI_ScreenOpen("s"), UA, Info, Normal, ["screen_name"]),
        ["ui_screen_close"] = new(() => TA.UI_ScreenClose("s"), UA, Info, Normal, ["screen_name"]),
        ["app_first_open"] = new(TA.App_FirstOpen, SE, Info, Normal, null),
        ["app_loading"] = new(TA.App_Loading, SE, Info, Normal, null),
        ["app_keepalive"] = new(TA.App_Keepalive, SE, Info, Normal, null),
        ["app_close"] = new(() => TA.App_Close("menu"), UA, Info, Normal, ["source"]),
        ["app_uninstall"] = new(TA.App_Uninstall, UA, Info, Normal, null),
        ["app_connectivity_lost"] = new(TA.App_ConnectivityLost, SE, Info, Normal, null),
        ["app_connectivity_gained"] = new(() => TA.App_ConnectivityGained("wifi"), SE, Info, Normal, ["source"]),
        ["admin_clean_data"] = new(TA.Admin_ClearData, UA, Info, Normal, null),
        ["ugc_publish_level"] = new(() => TA.UGC_PublishLevel(CallerData), UA, Info, High, Caller),
        ["ugc_edit_level_start"] = new(() => TA.UGC_EditLevelStart(CallerData), UA, Info, Normal, Caller),
        ["ugc_edit_level_end"] = new(() => TA.UGC_EditLevelEnd(CallerData), UA, Info, Normal, Caller),
        ["ugc_delete_level"] = new(() => TA.UGC_DeleteLevel(CallerData), UA, Info, High, Caller),
        ["ugc_error_in_level"] = new(() => TA.UGC_ErrorInLevel(CallerData), UA, Info, High, Caller),
        ["ugc_play_test_start"] = new(() => TA.UGC_PlayTestStart(CallerData), UA, Info, Normal, Caller),
        ["ugc_play_test_end"] = new(() => TA.UGC_PlayTestEnd(CallerData), UA, Info, Normal, Caller),
        ["ugc_clear"] = new(() => TA.UGC_ClearLevel(CallerData), UA, Info, Normal, Caller),
        ["beacon_stats"] = new(() => TA.BeaconStats(CallerData), SE, Info, Normal, Caller),
        ["gameservices_login_request"] = new(TA.GameServices_LoginRequest, SE, Info, Normal, null),
        ["gameservices_login_ok"] = new(TA.GameServices_LoginSuccess, SE, Info, Normal, null),
        ["gameservices_login_fail"] = new(TA.GameServices_LoginFailure, SE, Info, Normal, null),
        ["gameservices_leaderboard_open"] = new(TA.GameServices_LeaderboardOpen, SE, Info, Normal, null),
        ["gameservices_leaderboard_not_logged_in"] = new(TA.GameServices_LeaderboardNotLoggedIn, SE, Info, Normal, null),
        ["rc_fetch_response"] = new(() => TA.RemoteConfig_FetchResponse(CallerData), SE, Info, Normal, Caller),
        ["sdk_firebase_init_complete"] = new(() => TA.Firebase_InitComplete(1f, 2f), SE, Info, Normal,
            ["init_to_callback_duration", "callback_duration", "total_duration", "init_ts", "callback_ts"]),
        ["sdk_playfab_init_complete"] = new(() => TA.Playfab_InitComplete(1f), SE, Info, Normal, ["duration", "init_ts"]),
        ["player_self_age"] = new(() => TA.UserSelfAge(CallerData), SE, Info, Normal, Caller),
        ["player_self_gender"] = new(() => TA.UserSelfGender(CallerData), SE, Info, Normal, Caller),
        ["shared_link_create"] = new(() => TA.SharedLink_Create(CallerData), SE, Info, High, Caller),
        ["shared_link_open"] = new(() => TA.SharedLink_Open(CallerData), SE, Info, High, Caller),
        ["notif_open"] = new(() => TA.Notification_Open(CallerData), SE, Info, Normal, Caller),
        ["notif_local_scheduled"] = new(() => TA.Notification_Local_Scheduled(CallerData), SE, Info, Normal, Caller),
        ["rate_us_start"] = new(() => TA.RateUsStart(CallerData), SE, Info, Normal, Caller),
        ["rate_us_end"] = new(() => TA.RateUsEnd(CallerData), SE, Info, Normal, Caller),
        ["tournament_enter"] = new(() => TA.Tournament_Enter(CallerData), SE, Info, Normal, Caller),
        ["tournament_ended"] = new(() => TA.Tournament_Ended(CallerData), SE, Info, Normal, Caller),
        ["xp_claim_reward"] = new(() => TA.Xp_Claim_Reward(CallerData), SE, Info, Normal, Caller),
        ["xp_reward_claimable"] = new(() => TA.Xp_Reward_Claimable(CallerData), SE, Info, Normal, Caller),
        ["xp_earn"] = new(() => TA.Xp_Earn(CallerData), SE, Info, Normal, Caller),
        ["ads_init_result"] = new(() => TA.Ads_InitResult(CallerData), SE, Info, Normal, Caller),
        ["ads_ready"] = new(() => TA.Ads_Ready(CallerData), SE, Info, Normal, Caller),
        ["ads_show_request"] = new(() => TA.Ads_RequestShow(AdType.Banner, CallerData), SE, Info, Urgent, Caller),
        ["ads_status"] = new(() => TA.Ads_Status(CallerData), SE, Info, Normal, Caller),
        ["ads_show_request_int"] = new(() => TA.Ads_RequestShowInterstitial(AdType.VideoInterstitial, CallerData), SE, Info, Normal, Caller),
        ["ads_show_request_rv"] = new(() => TA.Ads_RequestShowRewarded(AdType.VideoRewarded, CallerData), SE, Info, Normal, Caller),
        ["ads_ns_no_show"] = new(() => TA.Ads_NoShow(CallerData), SE, Info, Normal, Caller),
        ["ads_ns_not_ready_attempting_delay"] = new(() => TA.Ads_NS_NotReadyWithDelay(CallerData), SE, Info, Normal, Caller),
        ["ads_not_ready_after_delay"] = new(() => TA.Ads_NA_NotReadyDelayTooShort(CallerData), SE, Info, Normal, Caller),
        ["ads_ns_not_ready"] = new(() => TA.Ads_NS_NotReady(CallerData), SE, Info, Normal, Caller),
        ["ads_ns_throttle"] = new(() => TA.Ads_NS_Throttle(CallerData), SE, Info, Normal, Caller),
        ["ads_ns_overlapping"] = new(() => TA.Ads_NS_Overlapping(CallerData), SE, Info, Normal, Caller),
        ["ads_start"] = new(() => TA.Ads_Start(AdType.Native, CallerData), SE, Info, Normal, Caller),
        ["ads_view_data"] = new(() => TA.Ads_ViewData(CallerData), SE, Info, Normal, Caller),
        ["ads_click"] = new(() => TA.Ads_Click(AdType.Banner, CallerData), SE, Info, Normal, Caller),
        ["ads_user_earn_reward"] = new(() => TA.Ads_UserEarnedReward(CallerData), SE, Info, Normal, Caller),
        ["ads_revenue"] = new(() => TA.Ads_Revenue(CallerData), SE, Info, Normal, Caller),
        ["ads_finish"] = new(() => TA.Ads_Finish(AdType.Banner, CallerData), SE, Info, Normal, Caller),
        ["ads_error"] = new(() => TA.Ads_Error(CallerData), SE, Info, Normal, Caller),
        ["ads_abort"] = new(() => TA.Ads_Abort(CallerData), SE, Info, Normal, Caller),
        ["ads_result"] = new(() => TA.Ads_Result(CallerData), SE, Info, Normal, Caller),
        ["ads_leaving_app"] = new(() => TA.Ads_LeavingApp(CallerData), SE, Info, Normal, Caller),
        ["ads_banner_fs_show"] = new(() => TA.Ads_BannerFullscreenShow(CallerData), SE, Info, Normal, Caller),
        ["ads_banner_fs_close"] = new(() => TA.Ads_BannerFullscreenClose(CallerData), SE, Info, Normal, Caller),
        ["ads_show_delayed"] = new(() => TA.Ads_ShowDelayed(CallerData), SE, Info, Normal, Caller),
        ["ads_isaq_init"] = new(() => TA.Ads_IronSourceAdQuality_Init(CallerData), SE, Info, Normal, Caller),
        ["iap_init_attempt"] = new(TA.IAP_InitAttempt, SE, Info, Normal, null),
        ["iap_init_done"] = new(TA.IAP_InitDone, SE, Info, Normal, null),
        ["iap_init_failed"] = new(() => TA.IAP_InitFailed("e"), SE, Info, Normal, ["error"]),
        ["iap_visible"] = new(() => TA.IAP_Visible(CallerData), GE, Info, Normal, Caller),
        ["iap_show_prompt"] = new(() => TA.IAP_ShowPrompt("s", "p"), GE, Info, Normal, ["storeName", "promptName"]),
        ["iap_store_open"] = new(() => TA.IAP_StoreOpen("s"), UA, Info, Normal, ["storeName"]),
        ["iap_store_close"] = new(() => TA.IAP_StoreClose("s"), UA, Info, Normal, ["storeName"]),
        ["iap_buy_start"] = new(() => TA.IAP_BuyStart(CallerData), UA, Info, Normal, Caller),
        ["iap_buy_success"] = new(() => TA.IAP_BuySuccess(new IAPProductData()), UA, Info, Normal,
            ["storeName", "name", "price", "type", "error", "time", "id", "timeRealtime", "timeUtils", "description", "value",
             "localizedDescription", "localizedPrice", "localizedTitle", "isoCurrencyCode", "localizedPriceString"]),
        ["iap_buy_user_cancel"] = new(() => TA.IAP_BuyUserCanceled(CallerData), UA, Info, Normal, Caller),
        ["iap_buy_error"] = new(() => TA.IAP_BuyError(CallerData), UA, Info, Normal, Caller),
        ["iap_restore_request"] = new(TA.IAP_RestoreRequest, UA, Info, Normal, null),
        ["iap_restore_success"] = new(TA.IAP_RestoreSuccess, SE, Info, Normal, null),
        ["iap_restore_error"] = new(TA.IAP_RestoreError, SE, Info, Normal, null),
        ["iap_restore_process"] = new(() => TA.IAP_RestoreProcess(CallerData), SE, Info, Normal, Caller),
        ["iap_offer_show"] = new(() => TA.IAP_OfferShow("s", "o", "p"), GE, Info, Normal, ["source", "offerId", "id"]),
        ["iap_offer_buy_start"] = new(() => TA.IAP_OfferStartBuy("s", "o", "p"), UA, Info, Normal, ["source", "offerId", "id"]),
        ["iap_offer_buy_success"] = new(() => TA.IAP_OfferBuySuccess("s", "o", "p"), UA, Info, Normal, ["source", "offerId", "id"]),
        ["iap_offer_refuse"] = new(() => TA.IAP_OfferRefuse("s", "o", "p"), UA, Info, Normal, ["source", "offerId", "id"]),
        ["game_rank_up"] = new(() => TA.Game_RankUp("gold", 3), GE, Info, Normal, ["rank_name", "rank_num"]),
        ["game_rewarded_start"] = new(() => TA.Game_RewardedStart("s"), UA, Info, Normal, ["source"]),
        ["game_rewarded_result"] = new(() => TA.Game_RewardedResult("s", true), UA, Info, Normal, ["source", "rewardAchieved"]),
        ["player_signin_attempt"] = new(() => TA.Player_SigninAttempt("p", "t", false), GE, Info, Normal, ["provider", "trigger", "is_guest"]),
        ["player_signin_result"] = new(() => TA.Player_SigninResult("p", true, "t", "m", false, true, false, "u", "pu", "e"), GE, Info, Normal,
            ["provider", "success", "trigger", "msg", "is_guest", "first_time", "switched_user", "user_id", "prev_user_id", "email"]),
        ["player_input"] = new(() => TA.Player_Input(CallerData), GE, Info, Normal, Caller),
        ["comment_post"] = new(() => TA.Comment_Post(CallerData), GE, Info, Normal, Caller),
        ["feedback_post"] = new(() => TA.Feedback_Post(CallerData), GE, Info, Normal, Caller),
        ["eco_balance"] = new(() => TA.Eco_ResourceBalance("coins", 3, "r"), GE, Info, Normal, ["type", "balance", "reason"]),
        ["mission_complete"] = new(() => TA.Mission_Complete(CallerData), GE, Info, Normal, Caller),
        ["mission_complete_viewed"] = new(() => TA.Mission_CompleteViewed(CallerData), GE, Info, Normal, Caller),
        ["mission_claim_reward"] = new(() => TA.Mission_ClaimReward(CallerData), UA, Info, Normal, Caller),
        ["highvalue_complete"] = new(() => TA.HighValue_Complete(CallerData), GE, Info, Normal, Caller),
        ["highvalue_claim_reward"] = new(() => TA.HighValue_ClaimReward(CallerData), UA, Info, Normal, Caller),
        ["dailylogin_complete"] = new(() => TA.DailyLogin_Complete(CallerData), GE, Info, Normal, Caller),
        ["dailylogin_claim_reward"] = new(() => TA.DailyLogin_ClaimReward(CallerData), UA, Info, Normal, Caller),
        ["avatar_click"] = new(() => TA.Avatar_Click("hat"), UA, Info, Normal, ["name"]),
        ["avatar_try_buy"] = new(() => TA.Avatar_TryToBuy("hat", "coins", 5), UA, Info, Normal, ["name", "resource_type", "amount"]),
        ["avatar_own"] = new(() => TA.Avatar_Own("hat"), GE, Info, Normal, ["name"]),
        ["avatar_activate"] = new(() => TA.Avatar_ActiveChange("hat", "cap"), UA, Info, Normal, ["name", "prev_name"]),
        ["powerup_activate"] = new(() => TA.Powerup_Activate("dash", 1), UA, Info, Normal, ["name", "amount"]),
        ["powerup_deactivate"] = new(() => TA.Powerup_Deactivate("dash", 1, "used"), UA, Info, Normal, ["name", "amount", "reason"]),
        ["level_select"] = new(() => TA.Level_Select(), UA, Info, High, Level),
        ["level_load"] = new(() => TA.Level_Load(), UA, Info, High, Level),
        ["level_start"] = new(() => TA.Level_Start(), UA, Info, High, Level),
        ["level_won"] = new(() => TA.Level_Won("L"), UA, Info, High, Level),
        ["level_lost"] = new(() => TA.Level_Lost("L"), UA, Info, High, Level),
        ["level_end"] = new(() => TA.Level_End("L", new { level_won = true }), UA, Info, High, Before("level_won")),
        ["level_in_trouble"] = new(() => TA.Level_InTrouble(), UA, Info, High, Level),
        ["level_recover_from_trouble"] = new(() => TA.Level_RecoverFromTrouble(), UA, Info, High, Level),
        ["level_view"] = new(() => TA.Level_View(null), UA, Info, High, Level),
        ["level_load_done"] = new(() => TA.Level_LoadDone("L", "lobby"), GE, Info, High, Level),
        ["level_ready"] = new(() => TA.Level_Ready(), GE, Info, High, Level),
        ["level_interact"] = new(() => TA.Level_Interact(null), UA, Info, High, Level),
        ["level_skip"] = new(TA.Level_Skip, UA, Info, High, Level),
        ["level_at_risk"] = new(() => TA.Level_AtRisk(null), UA, Info, High, Level),
        ["level_segment"] = new(() => TA.Level_Segment("L"), UA, Info, High, Level),
        ["level_restart"] = new(TA.Level_Restart, UA, Info, High, Level),
        ["level_next"] = new(TA.Level_Next, UA, Info, High, Level),
        ["level_prev"] = new(TA.Level_Prev, UA, Info, High, Level),
        ["level_quit"] = new(TA.Level_Quit, UA, Info, High, Level),
        ["level_solution"] = new(() => TA.Level_Solution(1, 2), GE, Info, High, Before("solution", "state")),
        ["level_recording"] = new(() => TA.Level_Recording(null), GE, Info, High, Level),
        ["level_rate"] = new(() => TA.Level_Rate(5), UA, Info, High, Before("stars", "type", "emoji_id", "level_won", "source")),
        ["level_rate_comment"] = new(() => TA.Level_Rate_Comment(true, "fun"), UA, Info, High, Before("good", "comment")),
        ["level_reward"] = new(() => TA.Level_Reward(null), UA, Info, High, Level),
        ["powerup_add"] = new(() => TA.Powerup_Add("dash", 1, 2, "pickup"), UA, Info, Normal, ["name", "added", "amount", "reason"]),
    };

    /// <summary>
    /// The test framework builds a new instance of this class for each test case, so every row gets
    /// its own scope and starts with an empty list of received events.
    /// </summary>
    private readonly FrameworkTestScope scope = new();
    private readonly RecordingAnalyticsService analytics;

    /// <summary>
    /// Brings up the services an event needs to reach analytics. Without them, or before
    /// configuration is ready, TA would hold events in its early queue and Received would stay
    /// empty.
    /// </summary>
    public TACatalogueTests()
    {
        // The order of the types given here decides the positions in OrderedServices: analytics is
        // 0 and configuration is 1. The casts below depend on that order, so a new service belongs
        // at the end or the indexes must move.
        TServicesLoader loader = ServicesScene.Create(null, typeof(RecordingAnalyticsService), typeof(TestConfigService), typeof(BeaconService));
        ((TestConfigService)loader.OrderedServices[1]).MarkReady();
        analytics = (RecordingAnalyticsService)loader.OrderedServices[0];
    }

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Hands out only the names, not the rows. A string can be serialized by the test runner, so
    /// each event shows up as its own named case, while a Row holds a delegate that cannot be
    /// passed that way. The theory finds the row again through the name.
    /// </summary>
    public static TheoryData<string> RowNames() => new(Rows.Keys);

    /// <summary>
    /// Raises one event from the table and compares what arrived. A failure names the event in the
    /// test case, which leads straight to the row to look at.
    /// </summary>
    [Theory]
    [MemberData(nameof(RowNames))]
    public void EveryEvent_FixesNameTypeLevelPriority_AndPayloadKeysInOrder(string eventName)
    {
        Row row = Rows[eventName];
        row.Raise();

        // Takes the first event received and does not demand that it is the only one, so the row's
        // own event has to arrive before any other that the call may cause.
        BeaconToPrep b = analytics.Received[0];
        // Comparing the four values as one tuple shows all of them in the failure message, not
        // just the first that differs.
        Assert.Equal((eventName, row.Type, row.Level, row.Priority), (b.Name, b.Type, b.Level, b.Priority));
        // The Caller case is chosen by array reference, not by content, so a row must use the
        // Caller field itself; a new array with the same text would be treated as a list of key
        // names. In the last case the sequences are compared element by element, so a right set of
        // keys in a wrong order fails as well.
        if (row.Keys is null) Assert.Null(b.Data);
        else if (row.Keys == Caller) Assert.Same(CallerData, b.Data);
        else Assert.Equal(row.Keys, KeysOf(b.Data));
    }

    /// <summary>
    /// Key names of a payload in the order it lists them. A dictionary is read directly, while any
    /// other object, anonymous or typed, goes through ObjToDictionary, so new { k = 1 } gives the
    /// single key k. Null gives an empty array instead of failing. The dictionary case has to stand
    /// before the catch-all, or a dictionary would be converted as if it were an ordinary object.
    /// </summary>
    internal static string[] KeysOf(object? data) => data switch
    {
        null => [],
        IDictionary<string, object?> d => d.Keys.ToArray(),
        _ => data.ObjToDictionary()!.Keys.ToArray(),
    };

    /// <summary>
    /// The same method with dirty set to false is the app_session_start row of the table, where the
    /// level is Info. Only the flag raises it to Warn, and that level is what brings the event to
    /// the hook.
    /// </summary>
    [Fact]
    public void SessionStart_OfADirtyRun_IsAWarning_ShownToTheWarningHook()
    {
        var shown = new List<string>();
        // Subscribed before the event is raised, because the hook is called during the raise.
        TA.WarnOrErrorLevelBeacon += b => shown.Add(b.Name);
        TA.App_Session_Start(CallerData, dirty: true);
        Assert.Equal(EventLevel.Warn, Assert.Single(analytics.Received).Level);
        Assert.Equal(["app_session_start"], shown);
    }

    /// <summary>
    /// These two methods do more than send an event, and the services that feel the effect are not
    /// part of the constructor's scene, so this test adds them.
    /// </summary>
    [Fact]
    public void AppReady_StartsCriticalFrameRateTracking_AndSetsTheCrashReportKey()
    {
        // A second scene next to the one from the constructor; its OrderedServices has positions
        // of its own, starting again at 0 with the frame-rate service.
        var more = ServicesScene.Create(null, typeof(FPSService), typeof(TestCrashReportService));
        var fps = (FPSService)more.OrderedServices[0];
        var crash = (TestCrashReportService)more.OrderedServices[1];
        // Tracking has to be off beforehand, or finding it on at the end would prove nothing about
        // the calls in between.
        Assert.False(fps.CriticalFPSTracking);

        TA.App_Ready();
        TA.App_Loading();

        Assert.True(fps.CriticalFPSTracking);
        // Each crash-report key is evt_ followed by the event name, with the text true as its
        // value. Comparing the whole dictionary also shows that these two calls set no further
        // keys.
        Assert.Equal(new Dictionary<string, string> { ["evt_app_ready"] = "true", ["evt_app_loading"] = "true" }, crash.Keys);
    }

    /// <summary>
    /// Five ad events are raised but only four keys are expected, since Ads_Status sets none. The
    /// calls pass null, so the keys do not depend on a payload being present.
    /// </summary>
    [Fact]
    public void AdEvents_SetTheirCrashReportKeys_AfterSending()
    {
        var crash = (TestCrashReportService)ServicesScene.Create(null, typeof(TestCrashReportService)).OrderedServices[0];
        TA.Ads_InitResult(null);
        TA.Ads_Ready(null);
        TA.Ads_RequestShow(AdType.Banner, null);
        TA.Ads_ViewData(null);
        TA.Ads_Status(null);
        // Sorted before comparing, so this checks which keys exist and not the order in which they
        // were set.
        Assert.Equal(["evt_ads_init_result", "evt_ads_ready", "evt_ads_show_request", "evt_ads_view_data"], crash.Keys.Keys.Order());
    }

    /// <summary>
    /// Truncation and rounding down differ only for negative numbers, which is why one coordinate
    /// is negative: -2.7 must become -2, where rounding down would give -3. The others are 1.9,
    /// which becomes 1 and not 2, and 0.2, which becomes 0.
    /// </summary>
    [Fact]
    public void GameInteraction_TruncatesThePositionTowardZero()
    {
        // Passes an object with a field of its own and leaves out the sub type, to show how the
        // payload is put together in that case.
        TA.Game_Interaction(new { level_id = "L1" }, "coin", pos: new Vector3(1.9f, -2.7f, 0.2f));
        var data = (Dictionary<string, object?>)Assert.Single(analytics.Received).Data!;
        // The fields of the caller's object come first and the facade's own follow. sub_type is
        // listed although no value was given for it. The table row shows the other end of the
        // order: there the extra object's field comes after z.
        Assert.Equal(["level_id", "type", "sub_type", "x", "y", "z"], data.Keys);
        // Unboxing with (int) works only on a boxed int, so these casts also prove that the
        // coordinates are stored as integers; a float left in the dictionary would throw here.
        Assert.Equal((1, -2, 0), ((int)data["x"]!, (int)data["y"]!, (int)data["z"]!));
    }
}
