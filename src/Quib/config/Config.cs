using Tarvox.Tarvlib;

namespace _Quib.Scripts.AnalyticsEngineCore;

/// <summary>The game's configuration record: the framework's keys and the game's own, named in lower_snake, defaults
/// set here.</summary>
public class Config : ConfigBase
{
    /// <summary>Keep the ride's momentum after leaving a ride until the next landing.</summary>
    public bool jump_with_ride_velocity_fixed = true;

    /// <summary>Use the floating on-screen joystick instead of the variable one.</summary>
    public bool floating_joystick_fixed;

    /// <summary>The character has the double jump from the start of a level.</summary>
    public bool character_double_jump_on_by_default_fixed = true;

    /// <summary>Id of the character tuning preset in the game data.</summary>
    public string character_parameters_preset = "new_2";
}
