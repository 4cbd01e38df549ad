namespace Tarvox.Tarvlib;

/// <summary>Shared framework objects.</summary>
public class TCoreUtils
{
    public static readonly PubSub PubSub = new();
}
