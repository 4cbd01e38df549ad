using Engine;

namespace Tarvox.Tarvlib;

/// <summary>The engine's global random generator: the current host's, or a process-wide one when no host runs.</summary>
internal static class EngineRandom
{
    private static readonly RandomSource Fallback = new();

    public static RandomSource Source => AmbientHost.Current?.Random ?? Fallback;
}
