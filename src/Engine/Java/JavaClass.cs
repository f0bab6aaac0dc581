namespace Engine.Java;

/// <summary>A handle of a Java class by its full name, for calls of its static methods with string arguments.</summary>
public sealed class JavaClass
{
    private readonly IJavaClass implementation;

    /// <summary>Makes a handle of the class <paramref name="className"/>.</summary>
    /// <exception cref="JavaException">No class of that name is present.</exception>
    public JavaClass(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
        implementation = JavaBridge.Find(className);
    }

    /// <summary>The class's full name.</summary>
    public string ClassName { get; }

    /// <summary>Calls the static method <paramref name="methodName"/>; errors of the Java side are raised as <see cref="JavaException"/>.</summary>
    public void CallStatic(string methodName, params string[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        ArgumentNullException.ThrowIfNull(args);
        implementation.CallStatic(methodName, args);
    }

    /// <summary>The class's full name.</summary>
    public override string ToString() => ClassName;
}
