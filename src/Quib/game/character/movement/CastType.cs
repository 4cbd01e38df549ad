/*
 * Selects which physics query Sensor.Cast runs and how hits are combined.
 */
namespace Ketrim;

public enum CastType
{
    Raycast = 0,
    RaycastArray = 1,
    Spherecast = 2,
}
