namespace Tarvox.Tarvlib;

/// <summary>What a web call keeps of the answer body.</summary>
public enum ResponseReadType
{
    /// <summary>Nothing: the body is not read.</summary>
    None = 0,

    /// <summary>The body decoded as UTF-8 text.</summary>
    String = 1,

    /// <summary>The raw body.</summary>
    Bytes = 2,
}
