namespace Engine.Scene;

/// <summary>A node looked up by a name path does not exist.</summary>
public sealed class MissingNodeException(string message) : Exception(message)
{
    /// <summary>A missing node with a general message.</summary>
    public MissingNodeException()
        : this("The node does not exist.")
    {
    }

    /// <summary>A missing node, described by <paramref name="message"/> followed by the message of <paramref name="innerException"/>.</summary>
    public MissingNodeException(string message, Exception innerException)
        : this(message + " " + innerException.Message)
    {
    }

    /// <summary>Finds the descendant of <paramref name="parent"/> at <paramref name="path"/>, or fails naming both.</summary>
    public static Node Find(Node parent, string path) =>
        parent.Find(path) ?? throw new MissingNodeException($"No node \"{path}\" below \"{parent.Name}\".");
}
