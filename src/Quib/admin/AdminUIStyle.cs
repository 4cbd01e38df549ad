using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>Shared measures of the admin panel's look.</summary>
public static class AdminUIStyle
{
    /// <summary>All-zero frame margins.</summary>
    public static readonly RectOffset ZeroPadding = new(0, 0, 0, 0);
}
