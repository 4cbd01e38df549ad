namespace Tarvox.Tarvlib;

public static class ReqDescExtensions
{
    /// <summary>Dispatch priority of each request kind; a lower number is served first, 0 bypasses the queue.</summary>
    public static readonly IReadOnlyDictionary<HttpReqType, int> ReqTypeToPriority = new Dictionary<HttpReqType, int>
    {
        [HttpReqType.Api] = 0,
        [HttpReqType.ApiInvalidation] = 7,
        [HttpReqType.ApiRefetch] = 8,
        [HttpReqType.ApiPrefetch] = 8,
        [HttpReqType.CdnImage] = 7,
        [HttpReqType.Trc] = 0,
        [HttpReqType.BeaconVeryLow] = 9,
        [HttpReqType.BeaconLow] = 5,
        [HttpReqType.BeaconNormal] = 2,
        [HttpReqType.BeaconHigh] = 1,
        [HttpReqType.BeaconUrgent] = 0,
        [HttpReqType.Country] = 0,
    };

    /// <summary>Sets the descriptor's <see cref="ReqDesc.ReqType"/> to the kind's name and its priority from the
    /// table; returns the descriptor.</summary>
    public static T SetType<T>(this T reqDesc, HttpReqType type) where T : ReqDesc
    {
        reqDesc.ReqType = type.ToString();
        reqDesc.Priority = ReqTypeToPriority[type];
        return reqDesc;
    }
}
