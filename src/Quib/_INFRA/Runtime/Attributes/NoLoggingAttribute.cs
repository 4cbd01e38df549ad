/*
 * Marks code with an optional free-text reason, which stays null when none is given.
 */
namespace Tarvox.Tarvlib;

/// <summary>Contract marker without run-time effect.</summary>
[AttributeUsage(AttributeTargets.All, Inherited = false)]
public sealed class NoLoggingAttribute : Attribute
{
    public NoLoggingAttribute(string? reason = null) => Reason = reason;

    public string? Reason;
}
