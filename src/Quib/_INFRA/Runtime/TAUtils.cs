namespace Tarvox.Tarvlib;

/// <summary>The game's glue to the SDK bridges.</summary>
public static class TAUtils
{
    /// <summary>Number of calls in this run (each lobby start makes one).</summary>
    public static int AppStartCalls { get; private set; }

    /// <summary>The start-up retention events, called at every lobby start. The SDK bridges that receive them are not
    /// built yet: the call is counted and nothing is sent.</summary>
    public static void AppStart() => AppStartCalls++;

    internal static void ResetForTests() => AppStartCalls = 0;
}
