// Test classes run in parallel: every run has its own game session and engine. The few that change or measure what
// the whole process shares are in the collections below; those that disable parallel runs go one at a time after
// the others.

namespace Ironvale.Tests;

/// <summary>Tests that set environment variables, swap the console's streams or run the whole game host in the test process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection
{
    public const string Name = "Process environment";
}

/// <summary>
/// Tests that draw in a window on a virtual display of their own, in a process of their own: one at a time, since two
/// starting at once can pick the same display number, but beside the other tests.
/// </summary>
[CollectionDefinition(Name)]
public sealed class VirtualDisplayCollection
{
    public const string Name = "Virtual display";
}

/// <summary>Tests that measure the managed memory of the whole process, which tests running beside them would add to.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessMemoryCollection
{
    public const string Name = "Process memory";
}

/// <summary>
/// Tests that wait in real time for creatives downloaded and decoded on worker threads, whose decoding shares one
/// memory gate across the process: beside a full machine of other tests, what a frame sees depends on the load.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DownloadedCreativesCollection
{
    public const string Name = "Downloaded creatives";
}
