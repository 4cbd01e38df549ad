namespace Ketrim;

/// <summary>A cast direction relative to the sensor's owner.</summary>
public enum CastDirection
{
    Forward = 0,
    Right = 1,
    Up = 2,
    Backward = 3,
    Left = 4,
    Down = 5,
}
