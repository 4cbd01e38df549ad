namespace Tarvox.Tarvlib;

/// <summary>A proven identity: the provider and the credentials it returned.</summary>
public interface IUserIdentity
{
    string? IdToken { get; }

    IIdentityProvider Provider { get; }

    CredentialFields Credential { get; }
}
