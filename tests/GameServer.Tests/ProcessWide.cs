namespace GameServer.Tests;

/// <summary>Tests that share process-wide state (the player, the event bus) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide state";
}
