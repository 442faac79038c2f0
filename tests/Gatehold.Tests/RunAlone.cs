namespace Gatehold.Tests;

// Tests run in parallel, each with its own scene, data folder and log. The two collections below hold the
// tests that cannot share the process with others at the same moment; they run alone, after the rest.

/// <summary>
/// Tests that start another program: a child gets a copy of every file the test process has open until it
/// starts its program, so a game started beside it could find its own data folder's lock still held by the
/// child for that moment.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ChildProcesses
{
    public const string Name = "Child processes";
}

/// <summary>
/// Tests that count the bytes a frame allocates: some of the runtime's tables (its type-test answers, see
/// CastTable) are kept once for the whole process and grown by whichever thread finds them full, so with
/// scenes running beside them these counts were now and then a few kilobytes off.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounts
{
    public const string Name = "Allocation counts";
}
