namespace GameServer.Frames;

/// <summary>A game the frame server runs: rules of their own for each client that connects.</summary>
public interface IServerRules
{
    IClientRules Join(IClientConnection client);
}
