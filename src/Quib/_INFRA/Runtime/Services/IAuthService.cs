namespace Tarvox.Tarvlib;

/// <summary>An authentication service; none exists in this game, so lookups of it fail and waits for it never end.</summary>
public interface IAuthService
{
    string? GetActiveUserId();
    Task<string?> WaitForActiveUserId();
    Task<string?> GetIdToken();
    void Logout();
    Task<bool> TrySignInWith(string provider);
    object? GetActiveUser();
}
