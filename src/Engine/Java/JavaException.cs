namespace Engine.Java;

/// <summary>An error raised on the Java side of a bridge call (a missing class or method, or the method's own failure).</summary>
public sealed class JavaException(string message) : Exception(message);
