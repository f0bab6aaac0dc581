namespace Shell.Tests;

/// <summary>Tests that share process-wide state (the player, static holders) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide state";
}
