using Engine;
using Engine.Platform;
using Newtonsoft.Json.Linq;

namespace Tarvox.Tarvlib;

/// <summary>Runtime-platform facts and the build's shipped configuration (none in this game).</summary>
public static class KernelUtils
{
    /// <summary>The running host's platform (desktop without a host).</summary>
    public static RuntimePlatform RuntimePlatform => AmbientHost.Current?.Device.Platform ?? RuntimePlatform.Desktop;

    public static JToken? LoadGeneralConfiguration() => null;

    public static JToken? LoadStamp() => null;
}
