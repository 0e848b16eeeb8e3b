// Test classes run in parallel: every engine keeps its state to itself. The few that change or measure what the
// whole process shares are in the collections below, which run one at a time after the others.

namespace Ironvale.Engine.Tests;

/// <summary>Tests that set environment variables the engine reads (data folder, ad settings, analytics, remote configuration).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection
{
    public const string Name = "Process environment";
}

/// <summary>Tests that measure the allocations of the whole process, which tests running beside them would add to.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessAllocationCollection
{
    public const string Name = "Process allocation";
}
