namespace Tarvox.Tarvlib;

/// <summary>Marks a window of the window framework.</summary>
public interface IWindow
{
}
