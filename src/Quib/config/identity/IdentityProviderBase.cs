namespace Tarvox.Tarvlib;

/// <summary>A named identity provider; constructing one registers it with <see cref="IdentityProviders"/>.</summary>
public class IdentityProviderBase : IIdentityProvider
{
    private readonly string? _name;
    private readonly List<string> _aliases;
    private readonly string? _description;
    private readonly List<string> _lowercaseAliases;

    public IdentityProviderBase(string name, string? description) : this(name, [], description)
    {
    }

    /// <exception cref="InvalidOperationException">A provider of that name (in lower case) is already registered.</exception>
    public IdentityProviderBase(string name, IEnumerable<string> aliases, string? description)
    {
        _name = name;
        _description = description;
        _aliases = new List<string>(aliases) { name };
        _lowercaseAliases = _aliases.Select(a => a.ToLowerInvariant()).ToList();
        IdentityProviders.RegProvider(this);
    }

    public virtual string? Name => _name;

    public virtual string? Description => _description;

    /// <summary>The aliases given, then the name.</summary>
    public virtual ICollection<string> Aliases => _aliases;

    public virtual bool IsAlias(string alias) => alias is not null && _lowercaseAliases.Contains(alias.ToLowerInvariant());

    public override string ToString() => _name ?? string.Empty;
}
