namespace Harborlin.Tests;

/// <summary>Tests that touch process-wide state (static facades, the shared log switch) run one at a time in this collection.</summary>
[Xunit.CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection
{
}
