namespace Tarvox.Tarvlib;

/// <summary>The credentials a provider returned.</summary>
public class CredentialFields
{
    public string? IdToken;
    public string? AccessToken;
    public string? RawNonce;
    public string? Code;
}
