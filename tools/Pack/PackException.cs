namespace Pack;

/// <summary>An input problem that stops packing, with a message for the user.</summary>
public sealed class PackException(string message) : Exception(message);
