using System.Collections;
using System.Reflection;
using Engine.Scripting;

/// <summary>
/// Cross-binding adaptor for script iterators: the engine's frame scheduler drives a script
/// iterator through an <see cref="Adaptor"/> that forwards to the script's iterator members.
/// </summary>
public sealed class RoutineAdapter : CrossBindingAdaptor
{
    /// <inheritdoc/>
    public override Type[] HostInterfaces => [typeof(IEnumerator<object>), typeof(IEnumerator), typeof(IDisposable)];

    /// <inheritdoc/>
    public override Type WrapperType => typeof(Adaptor);

    /// <inheritdoc/>
    public override IScriptWrapper CreateWrapper(ScriptRuntime runtime, object instance) => new Adaptor(runtime, instance);

    /// <summary>
    /// A script iterator seen as a host iterator. Each member is looked up once, by its plain name,
    /// and for the current value and dispose also under its explicit interface name.
    /// </summary>
    public sealed class Adaptor(ScriptRuntime runtime, object instance) : IEnumerator<object?>, IScriptWrapper
    {
        private MethodInfo? current;
        private bool currentLooked;
        private MethodInfo? dispose;
        private bool disposeLooked;
        private MethodInfo? moveNext;
        private bool moveNextLooked;
        private MethodInfo? reset;
        private bool resetLooked;

        /// <inheritdoc/>
        public object? Instance { get; set; } = instance;

        /// <inheritdoc/>
        public ScriptRuntime? Runtime { get; set; } = runtime;

        /// <inheritdoc/>
        public object? Current
        {
            get
            {
                Look(ref current, ref currentLooked, "get_Current", "System.Collections.IEnumerator.get_Current");
                return current is null ? null : Runtime!.Invoke(current, Instance);
            }
        }

        /// <exception cref="InvalidCastException">The script's step method does not return a bool.</exception>
        public bool MoveNext()
        {
            Look(ref moveNext, ref moveNextLooked, nameof(MoveNext), null);
            return moveNext is not null && (bool)Runtime!.Invoke(moveNext, Instance)!;
        }

        /// <inheritdoc/>
        public void Reset()
        {
            Look(ref reset, ref resetLooked, nameof(Reset), null);
            Runtime!.Invoke(reset, Instance);
        }

        /// <inheritdoc/>
        public void Dispose()
        {
            Look(ref dispose, ref disposeLooked, nameof(Dispose), "System.IDisposable.Dispose");
            Runtime!.Invoke(dispose, Instance);
        }

        /// <inheritdoc/>
        public override string ToString() => WrapperText.Of(Runtime!, Instance!);

        private void Look(ref MethodInfo? cache, ref bool looked, string name, string? interfaceName)
        {
            if (looked) return;
            looked = true;
            var type = Instance!.GetType();
            cache = Runtime!.FindMethod(type, name, 0);
            if (cache is null && interfaceName is not null) cache = Runtime.FindMethod(type, interfaceName, 0);
        }
    }
}
