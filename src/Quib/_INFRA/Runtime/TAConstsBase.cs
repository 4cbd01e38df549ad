/*
 * Holds only string constants, with no state or logic; being const, each value is copied into the
 * code that uses it, so separately built assemblies keep the old text until they are recompiled.
 */
namespace Tarvox.Tarvlib;

/// <summary>The shared words of activities, interactions and contexts.</summary>
public class TAConstsBase
{
    public const string profile_info = "profile_info";
    public const string follow = "follow";
    public const string unfollow = "unfollow";
    public const string empty_tap = "empty_tap";
    public const string busy_tap = "busy_tap";
    public const string level_editor = "level_editor";
    public const string ftue = "ftue";
    public const string auto = "auto";
    public const string deep_link = "deep_link";
    public const string unknown = "unknown";
    public const string back = "back";
    /// <summary>
    /// The four os_ constants at the end spell this prefix out instead of building on it, so
    /// changing it alone leaves "os-pause" and the others as they were.
    /// </summary>
    public const string os_prefix = "os-";
    /// <summary>
    /// Name and value differ here, so nameof would not give the same text.
    /// </summary>
    public const string ad_load_failed = "ad-loadfailed";
    public const string NoFocus = "NoFocus";
    public const string NoSession = "NoSession";
    public const string auto_unlock_avatar_item = "auto_unlock_avatar_item";
    public const string avatar_item = "avatar_item";
    public const string init = "init";
    public const string os_pause = "os-pause";
    public const string os_resume = "os-resume";
    public const string os_gain_focus = "os-gain_focus";
    public const string os_lose_focus = "os-lose_focus";
}
