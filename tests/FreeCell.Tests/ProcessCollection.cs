namespace FreeCell.Tests;

/// <summary>
/// Tests that boot the game or touch its process-wide state (preference store, log, static instances)
/// run one at a time in this collection; the rest run in parallel.
/// </summary>
[CollectionDefinition("Process", DisableParallelization = true)]
public sealed class ProcessCollection
{
}
