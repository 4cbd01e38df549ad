namespace Tarvox.Tarvlib;

/// <summary>What a provider tells about a signed-in user.</summary>
public class UserInfo
{
    public string? Email;
    public string? Name;
    public IIdentityProvider? Provider;
    public string? Id;
}
