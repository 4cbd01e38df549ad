using Tarvox.Tarvlib;

namespace Com.Tarvox.Client.RemoteConfig;

/// <summary>
/// The framework's configuration record: one public field per configuration key, named in lower_snake, its type fixing
/// how stored, overridden and remote values convert, its default set here. Test fields carry their values in
/// <see cref="ConfigTestAttribute"/>. Keys nothing reads are still carried, for the admin panel and remote values.
/// </summary>
public class ConfigBase
{
    // Analytics, beacon and HTTP.
    [ConfigTest(false, true, ExistingUserValue = false)] public bool beacon_backoff_always;
    [ConfigTest(false, true, ExistingUserValue = false)] public bool beacon_backoff_single_retry;
    [ConfigTest(false, true, ExistingUserValue = false)] public bool beacon_one_per_frame;
    public bool beacon_critical_fps_enabled = true;
    public bool report_install_location;

    /// <summary>Any value but "live" gives a first run every test's existing-user value.</summary>
    public string _back_test_group = "live";

    [ValueRange(0, 1)] public float chaos_monkey_chance;
    [ValueRange(0, 1_000_000)] public int beacon_web_req_sampling = 10;

    /// <summary>How many HTTP requests may run at once; values below 1 are ignored.</summary>
    [ValueRange(1, 100)] public int http_concurrency = 10;

    [ValueRange(0, 60)] public float beacon_thread_sleep;
    public bool beacon_thread_send_in_main = true;
    public string beacon_threaded_pre_update = "main_thread";

    /// <summary>Milliseconds.</summary>
    [ValueRange(0, 120_000)] public int beacon_timeout = 5000;

    public bool western_particles_enabled;
    public bool firebase_analytics_enabled;
    public bool firebase_remote_config_enabled;

    // Advertising (carried, not read).
    public bool ads_system_enabled = true;
    public bool ads_auto_init = true;
    [ValueRange(0, 3600)] public int ads_expected_response_sec = 60;
    public string ads_source = "MD_I";
    public bool ads_allowed_in_all_stores = true;
    public bool ads_admob_only;
    public bool ads_overlap_protection = true;
    public bool ads_show_busy;
    public bool ads_show_video_ads = true;
    public bool ads_show_rewarded = true;
    public bool ads_show_interstitial;
    public bool ads_show_video_on_app_open;
    public bool ads_show_video_on_app_resume;
    public bool ads_show_video_on_app_idle;
    public bool ads_show_video_on_game_ready;
    [ValueRange(0, 3600)] public float ads_show_video_on_game_ready_max_delay = 1.0f;
    public bool ads_show_video_on_level_load;
    public bool ads_show_video_on_level_ready;
    public bool ads_show_video_on_level_start;
    public bool ads_show_video_on_level_lost;
    public bool ads_show_video_on_level_restart;
    public bool ads_show_video_on_level_next;
    [ValueRange(0, 86_400)] public float ads_video_min_delay_sec;
    public string ads_video_min_cooldown_sec = "10";
    public string ads_video_min_cooldown_sec_after_rewarded = "10";
    [ValueRange(0, 604_800)] public float ads_video_min_cooldown_after_review = 3600;
    [ValueRange(0, 10_000)] public int ads_video_min_level_num = 3;
    [ValueRange(0, 10_000)] public int ads_video_min_level_wins;
    public bool ads_video_show_for_replayed_level = true;
    public bool ads_video_starts_with_sound = true;
    public bool ads_show_banner_ads;
    public bool ads_auto_init_banner_ads;
    public bool ads_show_banner_on_game_ready = true;
    public bool ads_banners_meta_ads;
    public string ads_show_banner_during = "gameplay";

    // Other framework keys.
    public bool music_on_default = true;
    [EditorProps(Hide = true)] public string? music_name_game;
    [EditorProps(Hide = true)] public string? music_name_lobby;
    [EditorProps(Hide = true), ConfigTest("A", "B")] public string control2 = "local default";
    [EditorProps(Hide = true), ConfigTest("A", "B", "C")] public string control3 = "local default";
    [EditorProps(Hide = true), ConfigTest("A", "B", "C", "D")] public string control4 = "local default";
    public bool avatar_editor_enabled = true;
    public bool avatar_particles_on_item;
    public bool precalculate_avatar_item_weights;
    public bool memory_profiling = true;
    [ValueRange(0, 3_600_000)] public int profiling_interval_ms;
    public bool api_fetch_invalidated;
    public bool trim_models_feed = true;
    public string kv_server = "remote";
    public bool local_beacon_server;

    /// <summary>The attribution SDK's key; its default is a deployment setting.</summary>
    [Secret] public string? singular_api_key = DeploymentSettings.Current.AttributionApiKey;

    /// <summary>The attribution SDK's secret; its default is a deployment setting.</summary>
    [Secret] public string? singular_api_secret = DeploymentSettings.Current.AttributionApiSecret;

    public bool trace_http_requests;
    public bool verbose_mode;
    public bool model_editor_two_finger_object_manipulation_enabled;
    [ValueRange(0, 60_000)] public int simulate_req_latency_ms;
    public bool persist_server_cache = true;
    public bool simulate_req_latency_randomize;
    public bool trace_evts;
    public string default_avatar = "Lenko_V2";
    public bool share_singular_url;
    [ValueRange(0, 1000)] public int secondary_currency_revive_pos = 1;
    [ValueRange(0, 31_536_000)] public int secondary_currency_total_time_period_sec = 86400;
    public string secondary_currency_time_interval = "standard";
    [ValueRange(0, 31_536_000)] public int secondary_currency_missed_time_interval_sec = 300;

    /// <summary>Label put in front of the beacon host: "" or one host label (a-z, 0-9, inner "-", at most 63).</summary>
    public string global_service = "";

    public bool beacon_keep_alive;
    public string main_levels_feed2 = "top_rated_filtered";
    public bool gyro_analytics;
}
