namespace Tarvox.Tarvlib;

/// <summary>A component whose creation step can be run again.</summary>
public interface IRecheck
{
    void Recheck();
}
