using Engine;

namespace Tarvox.Tarvlib;

/// <summary>The base of every window of the window framework.</summary>
public abstract class BaseWindow : Behaviour
{
}
