namespace Tarvox.Tarvlib;

/// <summary>The kind of an HTTP request; it fixes the request's dispatch priority (<see cref="ReqDescExtensions"/>).</summary>
public enum HttpReqType
{
    Api = 0,
    ApiInvalidation = 1,
    ApiRefetch = 2,
    ApiPrefetch = 3,
    CdnImage = 4,
    Trc = 5,
    BeaconVeryLow = 6,
    BeaconLow = 7,
    BeaconNormal = 8,
    BeaconHigh = 9,
    BeaconUrgent = 10,
    Country = 11,
}
