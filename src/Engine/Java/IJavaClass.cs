namespace Engine.Java;

/// <summary>The desktop stand-in of a Java class: the static methods that host code calls on it by name.</summary>
public interface IJavaClass
{
    /// <summary>Runs the static method <paramref name="method"/> with string arguments.</summary>
    /// <exception cref="JavaException">The class has no such method, or the method failed.</exception>
    void CallStatic(string method, string[] args);
}
