namespace Tarvox.Tarvlib;

/// <summary>An identity from an id token; its credential carries the token alone.</summary>
public class UserIdentity(string? idToken, IIdentityProvider provider) : IUserIdentity
{
    public string? IdToken { get; } = idToken;

    public IIdentityProvider Provider { get; } = provider;

    public CredentialFields Credential { get; } = new() { IdToken = idToken };
}
