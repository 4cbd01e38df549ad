namespace Tarvox.Tarvlib;

/// <summary>A user of the key-value store on top of an identity; nothing implements it in this system.</summary>
public interface IKvUser
{
    string? Id { get; }

    bool IsNew { get; }

    bool IsGuest { get; }

    string? ProviderId { get; }

    UserInfo? UserInfo { get; }

    ICollection<UserInfo> LinkedUsers { get; }

    ICollection<IIdentityProvider> LinkedProviders { get; }

    bool IsProviderLinked(string providerName);
}
