using Morlix.Configuration;
using _Quib.Scripts.AnalyticsEngineCore;
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests.Game;

/// <summary>Puts the game's configuration service in place, ready, with the given values (it survives scene loads);
/// <see cref="Reset"/> empties the registry again.</summary>
internal static class GameConfig
{
    public static Config Ready(Action<Config>? set = null) => Create(set, ready: true);

    /// <summary>Registered with its record filled, but not through its pre-initialisation: not ready.</summary>
    public static Config NotReady(Action<Config>? set = null) => Create(set, ready: false);

    private static Config Create(Action<Config>? set, bool ready)
    {
        var go = new GameObject("Game Config");
        go.DontDestroyOnLoad();
        var service = go.AddComponent<SpecificConfigService>();
        TServices.Register(service);
        if (ready)
        {
            service.CallPreInit();
            TServices.PreInitDone(service);
        }
        else service.PreInit();
        set?.Invoke(service.Config);
        return service.Config;
    }

    public static void Reset() => TServices.ResetForTests();
}
