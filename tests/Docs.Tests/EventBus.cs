namespace Docs.Tests;

/// <summary>The tests that use the process-wide event bus, run one after the other.</summary>
[CollectionDefinition(Name)]
public sealed class EventBus
{
    public const string Name = "The event bus";
}
