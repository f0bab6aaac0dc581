namespace Shell.Tests;

/// <summary>Tests that touch process-wide state (static holders, the application's identity, preferences) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide state";
}
