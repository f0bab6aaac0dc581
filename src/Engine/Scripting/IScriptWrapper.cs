namespace Engine.Scripting;

/// <summary>A host-side object that stands for a script object where the host expects one of its own types.</summary>
public interface IScriptWrapper
{
    /// <summary>The wrapped script object.</summary>
    object? Instance { get; set; }

    /// <summary>The runtime that owns the script object.</summary>
    ScriptRuntime? Runtime { get; set; }
}
