/*
 * Names three alternative visibility checks; Both is its own value, not combined flags.
 */
namespace Tarvox.Tarvlib;

public enum VisibilityCheckType
{
    ByRenderers = 0,
    ByCameraFrustum = 1,
    Both = 2,
}
