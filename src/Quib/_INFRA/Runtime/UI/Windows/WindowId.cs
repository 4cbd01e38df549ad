namespace Tarvox.Tarvlib;

/// <summary>One row of the window table: a window class's full name, its template's resource path and an optional
/// id telling several templates of one class apart.</summary>
public sealed record WindowId(string? typeName, string? resourcePath, string? id = null);
