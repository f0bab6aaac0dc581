namespace Engine.Desktop.Tests;

/// <summary>Tests that share the process-wide player or other static state run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide state";
}
