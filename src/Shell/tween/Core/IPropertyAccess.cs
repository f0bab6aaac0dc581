using Engine.Scene;

namespace ZANDREL.ATween.Core;

/// <summary>A runner's own accessors, for runners that read and write a property of their choice.</summary>
internal interface IPropertyAccess<TValue>
    where TValue : struct
{
    void Write(EngineObject target, TValue value);

    Node NodeOf(EngineObject target);

    TValue Evaluate(TValue startp, TValue endp, float t, KeyframeCurve curve);
}
