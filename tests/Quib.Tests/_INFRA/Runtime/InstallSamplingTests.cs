/*
 * Checks the install id and the choices drawn from its hash, namely profiling and user sampling,
 * and then the environment and app store answers of AppInfo. The tests start the services they
 * need through ServicesScene.Create and write straight into their states. OrderedServices is
 * indexed in the order in which the types were passed. AppInfo is static, so tests that set the
 * developer country clear it again in a finally block.
 */
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class InstallSamplingTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();

    public void Dispose() => scope.Dispose();

    private InfraLogicService StartInfraLogic() =>
        (InfraLogicService)ServicesScene.Create(null, typeof(InfraLogicService)).OrderedServices[0];

    [Fact]
    public void InstallId_IsMadeOnTheFirstRun_AsALowerCaseAnonId()
    {
        string id = StartInfraLogic().InstallIdState!.Value!;
        Assert.StartsWith("anon_", id);
        // The 5 characters of "anon_" plus 22 more.
        Assert.Equal(27, id.Length);
        Assert.Equal(id.ToLowerInvariant(), id);
    }

    [Fact]
    public void ProductionProfiling_FollowsTheInstallIdsFixedHash()
    {
        AppInfo.beacon_env = "production";
        // Without an install id there is nothing to hash and profiling is off in production, so
        // this must be checked before the service starts.
        Assert.False(ProfilingUtils.Enabled);
        InfraLogicService infra = StartInfraLogic();

        infra.InstallIdState!.Value = "anon_abc";
        // One hash value in twenty is sampled. The expected result is computed and not written
        // down, so this line holds whichever way "anon_abc" falls.
        Assert.Equal(StableStringHash.Of("anon_abc") % 20 == 0, ProfilingUtils.Enabled);
        // Looks for an id whose hash is divisible by 20, so the enabled case is surely covered;
        // First throws if none of the 200 fits.
        string sampled = Enumerable.Range(0, 200).Select(i => "anon_" + i).First(s => StableStringHash.Of(s) % 20 == 0);
        infra.InstallIdState.Value = sampled;
        Assert.True(ProfilingUtils.Enabled);
    }

    [Fact]
    public void ShouldSampleUser_ZeroNeverOneAlways_OtherwiseStablePerInstallAndKey()
    {
        // Before the service has supplied an install id, the user counts as sampled.
        Assert.True(TA.ShouldSampleUser(10, "k"));
        StartInfraLogic().InstallIdState!.Value = "anon_fixed";
        Assert.False(TA.ShouldSampleUser(0, "k"));
        Assert.True(TA.ShouldSampleUser(1, "k"));
        // Mixing in the key's hash lets different keys choose different installs. The brackets
        // matter, since % binds tighter than ^.
        bool expected = (StableStringHash.Of("anon_fixed") ^ StableStringHash.Of("k")) % 10 == 0;
        Assert.All(Enumerable.Range(0, 5), _ => Assert.Equal(expected, TA.ShouldSampleUser(10, "k")));
    }

    [Fact]
    public void KvEndpoint_FollowsTheEarlyEnvironmentOverride()
    {
        ConfigService.EarlyEnvOverrideState.Value = EnvOverride.stage;
        AppInfo.Init("quib");
        Assert.Equal("stage", AppInfo.OperationalEnv);
        Assert.Equal("https://stage-" + AppInfo.KvApiHostName, AppInfo.kv_service_hostname);
        // Clearing the override brings back "prod" without a second Init, so OperationalEnv
        // follows the state as it changes.
        ConfigService.EarlyEnvOverrideState.Value = EnvOverride.no_override;
        Assert.Null(ConfigService.early_env_override);
        Assert.Equal("prod", AppInfo.OperationalEnv);
    }

    [Fact]
    public void AllowedStoreForAds_NeedsTheAdminAndGeoServices_AndMatchesTheDeveloperCountry()
    {
        AppInfo.Init("quib");
        // With neither service registered, the message names AdminService, so that one is asked
        // for first.
        Assert.Equal("Service not registered: Tarvox.Tarvlib.AdminService",
            Assert.Throws<Exception>(() => AppInfo.IsFromAllowedAppStoreUsedByAdsSystem).Message);
        TServicesLoader loader = ServicesScene.Create(null, typeof(AdminService), typeof(GeoLocationService));
        ((GeoLocationService)loader.OrderedServices[1]).CountryCodeState!.Value = "QA";
        AppInfo.DeveloperCountryCode = "QA";
        try
        {
            Assert.True(AppInfo.IsFromAllowedAppStoreUsedByAdsSystem);
            AppInfo.DeveloperCountryCode = "QB";
            Assert.False(AppInfo.IsFromAllowedAppStoreUsedByAdsSystem);
            ((AdminService)loader.OrderedServices[0]).ForceDevState!.Value = true;
            // The countries still differ here; the forced developer state alone makes the answer
            // true.
            Assert.True(AppInfo.IsFromAllowedAppStoreUsedByAdsSystem);
        }
        finally
        {
            AppInfo.DeveloperCountryCode = null;
        }
    }

    /// <summary>
    /// The null case matters most: no stored country and no developer country must not count as two
    /// equal values.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("QA")]
    public void AllowedStoreForAds_NoStoredCountry_MatchesNoDeveloperCountry(string? developerCountry)
    {
        AppInfo.Init("quib");
        ServicesScene.Create(null, typeof(AdminService), typeof(GeoLocationService));
        AppInfo.DeveloperCountryCode = developerCountry;
        try
        {
            Assert.False(AppInfo.IsFromAllowedAppStoreUsedByAdsSystem);
        }
        finally
        {
            AppInfo.DeveloperCountryCode = null;
        }
    }
}
