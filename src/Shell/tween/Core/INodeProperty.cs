using Engine.Scene;

namespace ZANDREL.ATween.Core;

/// <summary>A property that a built-in runner writes straight into its target, without a virtual call.</summary>
/// <typeparam name="TValue">The property's value.</typeparam>
internal interface INodeProperty<TValue>
    where TValue : struct
{
    static abstract void Write(EngineObject target, TValue value);

    static abstract Node NodeOf(EngineObject target);

    static abstract bool IsAlive(EngineObject target);
}
