namespace Tarvox.Tarvlib;

/// <summary>The kind of runtime the build uses.</summary>
public enum ScriptingBackendType
{
    Unknown = 0,
    Jit = 1,
    Aot = 2,
}
