namespace Tarvox.Tarvlib;

/// <summary>
/// The configuration record: one public field per configuration key, named in lower_snake, defaults set here.
/// </summary>
public class ConfigBase
{
    /// <summary>How many HTTP requests may run at once; values below 1 are ignored.</summary>
    public int http_concurrency = 10;
}
