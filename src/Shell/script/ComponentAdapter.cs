using System.Reflection;
using Engine.Scene;
using Engine.Scripting;

/// <summary>
/// Cross-binding adaptor for script classes derived from the engine's <see cref="Behaviour"/>: their
/// objects stand on nodes through an <see cref="Adaptor"/> component that forwards the engine's
/// lifecycle events to the script hooks of the same names.
/// </summary>
public sealed class ComponentAdapter : CrossBindingAdaptor
{
    internal const string CreateHook = "OnCreate";
    internal const string StartHook = "OnStart";
    internal const string UpdateHook = "OnUpdate";
    internal const string EnableHook = "OnEnable";
    internal const string DisableHook = "OnDisable";
    internal const string DestroyHook = "OnDestroy";
    internal const string FocusHook = "OnFocus";
    internal const string PauseHook = "OnPause";
    internal const string QuitHook = "OnQuit";

    /// <inheritdoc/>
    public override Type BaseHostType => typeof(Behaviour);

    /// <inheritdoc/>
    public override Type WrapperType => typeof(Adaptor);

    /// <summary>A wrapper bound to the script object and runtime but attached to no node; it runs no hook of its own accord.</summary>
    public override IScriptWrapper CreateWrapper(ScriptRuntime runtime, object instance) => new Adaptor { Instance = instance, Runtime = runtime };

    /// <summary>The component that stands on a node for a script component.</summary>
    public sealed class Adaptor : Behaviour, IScriptWrapper
    {
        private static readonly MethodInfo EngineUpdateHook =
            typeof(Component).GetMethod(UpdateHook, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)!;

        private Action? update;
        private bool enablePending;
        private MethodInfo? enable;
        private MethodInfo? disable;
        private MethodInfo? destroy;
        private MethodInfo? focus;
        private MethodInfo? pause;
        private MethodInfo? quit;

        /// <inheritdoc/>
        public object? Instance { get; set; }

        /// <inheritdoc/>
        public ScriptRuntime? Runtime { get; set; }

        /// <inheritdoc/>
        public override string ToString() => Instance is null || Runtime is null ? base.ToString() : WrapperText.Of(Runtime, Instance);

        /// <summary>
        /// Binds the per-frame hook once: an override of the engine's hook is called on the script object
        /// directly, any other hook of that name through a delegate; nothing when the class has none.
        /// </summary>
        internal void BindUpdate(MethodInfo? hook)
        {
            if (hook is { IsVirtual: true } && hook.GetBaseDefinition() == EngineUpdateHook && Instance is Component component)
            {
                ForwardUpdatesTo(component);
                return;
            }
            update = hook?.CreateDelegate<Action>(Instance);
        }

        /// <summary>Runs the enable hook that the engine raised before the script object was attached.</summary>
        internal void RunPendingEnable()
        {
            if (!enablePending) return;
            Invoke(ref enable, EnableHook);
            enablePending = false;
        }

        /// <inheritdoc/>
        protected override void OnUpdate() => update?.Invoke();

        /// <inheritdoc/>
        protected override void OnEnable()
        {
            if (Instance is null)
            {
                enablePending = true;
                return;
            }
            Invoke(ref enable, EnableHook);
        }

        /// <inheritdoc/>
        protected override void OnDisable() => Invoke(ref disable, DisableHook);

        /// <inheritdoc/>
        protected override void OnDestroy() => Invoke(ref destroy, DestroyHook);

        /// <inheritdoc/>
        protected override void OnFocus(bool focused) => Invoke(ref focus, FocusHook, focused);

        /// <inheritdoc/>
        protected override void OnPause(bool paused) => Invoke(ref pause, PauseHook, paused);

        /// <inheritdoc/>
        protected override void OnQuit() => Invoke(ref quit, QuitHook);

        // Only a found hook is cached, so a missing one is looked up again at the next event.
        private void Invoke(ref MethodInfo? cache, string hook)
        {
            if (Instance is null || Runtime is null) return;
            cache ??= Runtime.FindMethod(Instance.GetType(), hook, 0);
            Runtime.Invoke(cache, Instance);
        }

        private void Invoke(ref MethodInfo? cache, string hook, bool argument)
        {
            if (Instance is null || Runtime is null) return;
            cache ??= Runtime.FindMethod(Instance.GetType(), hook, 1);
            Runtime.Invoke(cache, Instance, argument);
        }
    }
}
