namespace Tarvox.Tarvlib;

/// <summary>The geo-location service: the device's two-letter country code, "XX" for none.</summary>
public class GeoLocationService : ServiceBase
{
    /// <summary>The persisted country code as last stored.</summary>
    public StringStateProperty? CountryCodeState { get; private set; }

    protected internal override void PreInit()
    {
        base.PreInit();
        CountryCodeState = new StringStateProperty("country_code", this);
    }
}
