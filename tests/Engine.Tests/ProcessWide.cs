namespace Engine.Tests;

/// <summary>Tests that touch process-wide state (the application's facts, the log, preferences) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide state";
}
