using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Scripting;

/// <summary>
/// Cross-binding adaptor for script state machines of asynchronous methods: the host's
/// asynchronous machinery steps them through an <see cref="Adaptor"/>.
/// </summary>
public sealed class AsyncStepAdapter : CrossBindingAdaptor
{
    /// <inheritdoc/>
    public override Type[] HostInterfaces => [typeof(IAsyncStateMachine)];

    /// <inheritdoc/>
    public override Type WrapperType => typeof(Adaptor);

    /// <inheritdoc/>
    public override IScriptWrapper CreateWrapper(ScriptRuntime runtime, object instance) => new Adaptor(runtime, instance);

    /// <summary>A script state machine seen as a host state machine; found members are cached, missing ones looked up again.</summary>
    public sealed class Adaptor(ScriptRuntime runtime, object instance) : IAsyncStateMachine, IScriptWrapper
    {
        private MethodInfo? moveNext;
        private MethodInfo? setStateMachine;

        /// <inheritdoc/>
        public object? Instance { get; set; } = instance;

        /// <inheritdoc/>
        public ScriptRuntime? Runtime { get; set; } = runtime;

        /// <inheritdoc/>
        public void MoveNext()
        {
            moveNext ??= Runtime!.FindMethod(Instance!.GetType(), nameof(MoveNext), 0);
            Runtime!.Invoke(moveNext, Instance);
        }

        /// <inheritdoc/>
        public void SetStateMachine(IAsyncStateMachine stateMachine)
        {
            setStateMachine ??= Runtime!.FindMethod(Instance!.GetType(), nameof(SetStateMachine));
            Runtime!.Invoke(setStateMachine, Instance, stateMachine);
        }

        /// <inheritdoc/>
        public override string ToString() => WrapperText.Of(Runtime!, Instance!);
    }
}
