/*
 * Carries the details of one purchase in public fields without checks; strings left unset stay
 * null.
 */
namespace Tarvox.Tarvlib;

/// <summary>The payload of "iap_buy_success"; the field names are its keys.</summary>
public sealed class IAPProductData
{
    public string? storeName;
    public string? name;
    public string? price;
    public string? type;
    public string? error;
    /// <summary>
    /// Nullable, so an unset time differs from 0, while the plain floats below start at 0.
    /// </summary>
    public float? time;
    public string? id;
    public float timeRealtime;
    public float timeUtils;
    public string? description;
    public string? value;
    public string? localizedDescription;
    public float localizedPrice;
    public string? localizedTitle;
    public string? isoCurrencyCode;
    public string? localizedPriceString;
}
