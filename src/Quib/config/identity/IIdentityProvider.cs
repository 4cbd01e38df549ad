namespace Tarvox.Tarvlib;

/// <summary>A service through which a user proves an identity, known by its name and aliases.</summary>
public interface IIdentityProvider
{
    string? Name { get; }

    string? Description { get; }

    ICollection<string> Aliases { get; }

    /// <summary>True when the text names this provider (its name or an alias, in any letter case).</summary>
    bool IsAlias(string alias);
}
