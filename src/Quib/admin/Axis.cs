namespace Tarvox.Tarvlib;

/// <summary>The direction in which a segment lays out its children.</summary>
public enum Axis
{
    Horizontal = 0,
    Vertical = 1,
}
