/*
 * Chooses which contact normals CeilingDetector compares with its angle limit.
 */
namespace Ketrim;

public enum CeilingDetectionMethod
{
    OnlyCheckFirstContact = 0,
    CheckAllContacts = 1,
    CheckAverageOfAllContacts = 2,
}
