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
/// Tests that count the bytes a frame allocates: the runtime's type-test table and the copies' resetters
/// are made once for the whole process, by whichever thread needs them first, so a scene running beside
/// one of these could make its thread pay for a table another scene grew.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounts
{
    public const string Name = "Allocation counts";
}
