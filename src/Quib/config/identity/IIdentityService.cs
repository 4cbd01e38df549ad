namespace Tarvox.Tarvlib;

/// <summary>Signs a user in and out; nothing implements it in this system.</summary>
public interface IIdentityService
{
    Task<IUserIdentity> Login();

    Task Logout();
}
