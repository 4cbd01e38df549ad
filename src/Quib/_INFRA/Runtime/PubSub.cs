namespace Tarvox.Tarvlib;

/// <summary>The framework message bus; only publishing exists, and nothing is delivered.</summary>
public sealed class PubSub
{
    public void Publish(object? msg) { }
}
