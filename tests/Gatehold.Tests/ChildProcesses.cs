namespace Gatehold.Tests;

/// <summary>
/// Tests that start another program run alone, after the others: a child gets a copy of every file the test
/// process has open until it starts its program, so a game started beside it could find its own data
/// folder's lock still held by the child for that moment.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ChildProcesses
{
    public const string Name = "Child processes";
}
