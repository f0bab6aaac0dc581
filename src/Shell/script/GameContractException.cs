/// <summary>The game code was built against a newer shell than the running app's; the message names both versions.</summary>
internal sealed class GameContractException(string message) : Exception(message);
