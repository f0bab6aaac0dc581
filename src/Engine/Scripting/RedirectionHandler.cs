namespace Engine.Scripting;

/// <summary>
/// Handles one script call of a redirected host method: the receiving object (null for a static
/// method), the call's type arguments and the calling runtime; returns the call's result.
/// </summary>
public delegate object? RedirectionHandler(ScriptRuntime runtime, object? receiver, Type[] typeArguments);
