using Com.Tarvox.Client.RemoteConfig;

namespace _Quib.Scripts.AnalyticsEngineCore;

/// <summary>The game's configuration record: the framework's keys and the game's own, named in lower_snake, defaults
/// set here.</summary>
public class Config : ConfigBase
{
    public bool avatar_editor_on_fixed = true;
    public bool lock_unreached_levels_fixed;
    [ValueRange(0, 2)] public int shader_quality_fixed = 2;
    [ValueRange(0, 100)] public int combine_segments_fixed = 1;
    [ValueRange(1, 100)] public int player_health_fixed = 7;
    public bool level_summary_fixed = true;
    [ValueRange(0, 1000)] public int avatar_editor_price_multiplier_fixed = 1;

    /// <summary>Keep the ride's momentum after leaving a ride until the next landing.</summary>
    public bool jump_with_ride_velocity_fixed = true;

    /// <summary>Use the floating on-screen joystick instead of the variable one.</summary>
    public bool floating_joystick_fixed;

    /// <summary>The character has the double jump from the start of a level.</summary>
    public bool character_double_jump_on_by_default_fixed = true;

    public bool display_leader_board_fixed;

    /// <summary>Name of the level-order preset. "boss_first" (the boss levels first) is never drawn for a new player:
    /// a developer picks it in the admin panel's Config page, or the remote configuration sets it.</summary>
    [ConfigTest("floating_islands2", "floating_island", "jimbori", ExistingUserValue = "floating_island", OverrideValues = new object[] { "boss_first" })]
    public string levels_preset_new = "floating_island";

    /// <summary>Id of the character tuning preset in the game data.</summary>
    [ConfigTest("higher", "new_2", ExistingUserValue = "new_2")]
    public string character_parameters_preset = "new_2";

    [ConfigTest(false, true, ExistingUserValue = false)]
    public bool ledge_grab;
}
