namespace Tarvox.Tarvlib;

/// <summary>The holder layer a window class opens in (inherited); without it, Big.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class WindowDescAttribute(WindowHolder.Type holderType) : Attribute
{
    public WindowHolder.Type HolderType { get; } = holderType;
}
