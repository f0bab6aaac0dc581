using System.Runtime.CompilerServices;

namespace ZANDREL.Game;

/// <summary>A hand-written state machine of an asynchronous step.</summary>
public sealed class Stepper : IAsyncStateMachine
{
    public int Steps;

    public IAsyncStateMachine? Boxed;

    public void MoveNext() => Steps++;

    public void SetStateMachine(IAsyncStateMachine stateMachine) => Boxed = stateMachine;
}
