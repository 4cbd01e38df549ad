namespace Tarvox.Tarvlib;

/// <summary>The provider of identities whose provider is not known here.</summary>
public sealed class UnknownProvider : IdentityProviderBase
{
    internal UnknownProvider()
        : base("Unknown", "An unknown provider has provided us with identities. Probably means the name as defined in Firebase does not match our name")
    {
    }
}
