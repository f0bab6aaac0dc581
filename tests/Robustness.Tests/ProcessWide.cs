namespace Robustness.Tests;

/// <summary>Tests that share process-wide state (the player, the build identity, the application facts) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide state";
}
