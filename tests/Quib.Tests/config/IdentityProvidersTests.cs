/*
 * Tests the static registry of identity providers and the identity built on one of them.
 * Constructing a provider registers it, and no test takes an entry out again, so the registry is
 * shared by the tests of the process. A provider made here therefore needs a new name, unless its
 * refusal is the point.
 */
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class IdentityProvidersTests
{
    private sealed class TestProvider(string name, params string[] aliases) : IdentityProviderBase(name, aliases, "test");

    [Theory]
    [InlineData("Unknown")]
    [InlineData("unknown")]
    [InlineData("UNKNOWN")]
    [InlineData("uNkNoWn")]
    public void GetProvider_IgnoresLetterCase(string key) => Assert.Same(IdentityProviders.Unknown, IdentityProviders.GetProvider(key));

    [Fact]
    public void Provider_AnswersItsNameAndAliasesInAnyCase_AndIsRegistered()
    {
        // The GUID keeps the name unique in the shared registry, where a taken name makes the
        // constructor throw.
        string name = "Play-" + Guid.NewGuid().ToString("N");
        var provider = new TestProvider(name, "GPG");

        Assert.True(provider.IsAlias(name.ToUpperInvariant()));
        Assert.True(provider.IsAlias("gpg"));
        // An alias has to match as a whole; its beginning is not enough.
        Assert.False(provider.IsAlias("gp"));
        // The given aliases come first and the provider's own name last, both in their original
        // case.
        Assert.Equal(["GPG", name], provider.Aliases);
        Assert.Equal(name, provider.ToString());
        Assert.Same(provider, IdentityProviders.GetProvider(name.ToLowerInvariant()));
        Assert.Contains(provider, IdentityProviders.KnownProviders);
    }

    [Fact]
    public void SecondProviderOfATakenName_Fails_AndTheFirstStays()
    {
        var e = Assert.Throws<InvalidOperationException>(() => new TestProvider("UNKNOWN"));

        // This message has the key in lower case although "UNKNOWN" was passed, while a failed
        // lookup quotes the key as given.
        Assert.Equal("IdentityProvider with the key 'unknown' is already registered", e.Message);
        Assert.IsType<UnknownProvider>(IdentityProviders.GetProvider("unknown"));
    }

    [Fact]
    public void UnregisteredKey_Fails() =>
        Assert.Equal("IdentityProvider with the key 'Nobody' is not registered",
            Assert.Throws<KeyNotFoundException>(() => IdentityProviders.GetProvider("Nobody")).Message);

    [Fact]
    public void UserIdentity_CarriesTheTokenAsItsCredential()
    {
        var identity = new UserIdentity("tok", IdentityProviders.Unknown);

        Assert.Equal(("tok", null, null, null), (identity.Credential.IdToken, identity.Credential.AccessToken, identity.Credential.RawNonce,
            identity.Credential.Code));
        Assert.Same(IdentityProviders.Unknown, identity.Provider);
    }
}
