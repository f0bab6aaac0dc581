using ZANDREL.Remote.Protocol;

namespace GameServer.Frames;

/// <summary>A game's rules for one connected client; calls come one at a time.</summary>
public interface IClientRules
{
    /// <summary>Answers an operation of the client; false when these rules do not take it.</summary>
    bool Handle(Operation operation, double now);

    /// <summary>A pass of the server's clock, several times a second.</summary>
    void Tick(double now);
}
