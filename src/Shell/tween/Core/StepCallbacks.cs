using Engine.Scene;

namespace ZANDREL.ATween.Core;

/// <summary>The callbacks of one step; kept apart from the steps, since most steps have none.</summary>
internal struct StepCallbacks
{
    public Action<Node>? OnStart;
    public Action<Node>? OnUpdate;
    public Action<Node>? OnEnd;

    /// <summary>Next free record while this one is free.</summary>
    public int NextFree;
}
