namespace Quib.Tests;

/// <summary>Tests that count the process's allocations: run alone, so that no other test's garbage is counted.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountCollection
{
    public const string Name = "Allocation counts";
}
