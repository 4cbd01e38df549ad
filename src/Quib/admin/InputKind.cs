namespace Tarvox.Tarvlib;

/// <summary>The editor an input row shows for its value type.</summary>
public enum InputKind
{
    Number,
    DateTime,
    Text,
    Bool,
    Enum,
}
