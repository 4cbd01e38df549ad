namespace Tarvox.Tarvlib;

/// <summary>The kind of ad an ad event is about; not sent.</summary>
public enum AdType
{
    None = 0,
    Banner = 1,
    VideoInterstitial = 2,
    VideoRewarded = 3,
    Native = 4,
}
