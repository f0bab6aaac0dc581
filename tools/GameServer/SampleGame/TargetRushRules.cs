/*
 * Keeps at most one running round for each connected client and turns that client's operations and
 * the clock's passes into messages. Join gives each connection a Player with its own round and
 * round counter, so players share only the options. Handle starts rounds and scores hits; Tick
 * advances the round and drops it once it is over.
 */
using System.Text.Json;
using GameServer.Frames;
using TargetRush.Play.Messages;
using ZANDREL.Remote.Protocol;

namespace GameServer.SampleGame;

/// <summary>The sample game's rules: each client may play rounds, one at a time; the server scores its hits.</summary>
internal sealed class TargetRushRules(GameServerOptions options) : IServerRules
{
    public IClientRules Join(IClientConnection client) => new Player(client, options);

    private sealed class Player(IClientConnection client, GameServerOptions options) : IClientRules
    {
        private TargetRound? round;
        private int rounds;

        public bool Handle(Operation operation, double now)
        {
            switch (operation)
            {
                case OperationJson { OP: RoundMessage.StartRound }:
                    // A start during a running round replaces it, and no end message goes out for
                    // the old one.
                    round = new TargetRound(++rounds, now, options);
                    client.Send(RoundMessage.RoundStarted, new RoundStart { round = round.Number, seconds = options.RoundSeconds }, SampleGameJson.Default.RoundStart);
                    // The first target is due 0 seconds after the start, so it goes out here,
                    // behind the start message.
                    SendAll(round.Advance(now));
                    return true;
                case OperationJson { OP: RoundMessage.Hit } hit:
                    var id = ReadHit(hit.mbody);
                    // An unreadable id is answered with id -1, not ok, and the current score;
                    // without a round the score is 0.
                    client.Send(RoundMessage.HitScored, round is null || id is null ? new HitResult { id = id ?? -1, score = round?.Score ?? 0 } : round.Hit(id.Value, now), SampleGameJson.Default.HitResult);
                    return true;
                default:
                    return false;
            }
        }

        public void Tick(double now)
        {
            if (round is null) return;
            SendAll(round.Advance(now));
            if (round.IsOver) round = null;
        }

        private void SendAll(IEnumerable<(string Name, object Body)> messages)
        {
            // Advance is a lazy iterator, so this loop is what moves the round on; Tick can read
            // IsOver only afterwards.
            foreach (var (name, body) in messages) client.Send(name, body);
        }

        private static int? ReadHit(string body)
        {
            try
            {
                // The JSON text null also yields null here, without an exception.
                return JsonSerializer.Deserialize(body, SampleGameJson.Default.HitRequest)?.id;
            }
            catch (JsonException)
            {
                return null;
            }
        }
    }
}
