/*
 * Gives each build environment a lowercase string constant, inlined where used.
 */
namespace Tarvox.Tarvlib;

/// <summary>The build environments.</summary>
public static class Envs
{
    public const string Dev = "dev";
    public const string Stage = "stage";
    public const string Prod = "prod";
}
