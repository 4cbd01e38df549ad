/*
 * Grades a tutorial's progress, which TutorialsService works out from its sets on request.
 */
namespace Morlix.Tutorials;

public enum TutorialStatus
{
    None = 0,
    WaitingForConditions = 1,
    InProgress = 2,
    MarkedAsCompleted = 3,
    Completed = 4,
}
