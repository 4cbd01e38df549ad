namespace Tarvox.Tarvlib;

/// <summary>The registry of identity providers by lower-case name; it always holds <see cref="Unknown"/>. Any thread.</summary>
public static class IdentityProviders
{
    private static readonly object Gate = new();
    private static Dictionary<string, IIdentityProvider>? _providers;

    /// <summary>The built-in provider, registered when the registry is first used.</summary>
    public static readonly IIdentityProvider Unknown = new UnknownProvider();

    // Type initialization runs at the first use of any member, so Unknown is always the first registration.
    static IdentityProviders()
    {
    }

    /// <summary>Registers the provider under its name in lower case.</summary>
    /// <exception cref="InvalidOperationException">That key is already registered (the first registration stays).</exception>
    public static void RegProvider(IIdentityProvider provider)
    {
        string key = (provider.Name ?? string.Empty).ToLowerInvariant();
        lock (Gate)
        {
            // Made here, not by a field initializer: the first registration runs while this type is still initializing.
            _providers ??= new Dictionary<string, IIdentityProvider>();
            if (!_providers.TryAdd(key, provider))
                throw new InvalidOperationException("IdentityProvider with the key '" + key + "' is already registered");
        }
    }

    /// <summary>The provider registered under the key in lower case.</summary>
    /// <exception cref="KeyNotFoundException">No provider has that key.</exception>
    public static IIdentityProvider GetProvider(string key)
    {
        lock (Gate)
        {
            if (_providers is not null && _providers.TryGetValue(key.ToLowerInvariant(), out IIdentityProvider? provider)) return provider;
        }
        throw new KeyNotFoundException("IdentityProvider with the key '" + key + "' is not registered");
    }

    /// <summary>A snapshot of the registered providers.</summary>
    public static IReadOnlyCollection<IIdentityProvider> KnownProviders
    {
        get
        {
            lock (Gate) return _providers?.Values.ToArray() ?? [];
        }
    }
}
