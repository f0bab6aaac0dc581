using System.Text.Json;
using System.Threading.Channels;
using GameServer.Frames;
using ZANDREL.Remote.Protocol;

namespace GameServer.Bulk;

/// <summary>
/// The throughput stream for the benchmarks: on <see cref="BulkMessages.BulkRequest"/> a client gets
/// that many filler frames of that size, queued as the queue drains, without holding up its receive loop.
/// </summary>
internal sealed class BulkStream : IServerRules
{
    // Bytes of frames queued as one item: about one flush of the send loop.
    private const int RunBytes = 64 * 1024;

    public IClientRules Join(IClientConnection client) => new Requests(client);

    private sealed class Requests(IClientConnection client) : IClientRules
    {
        public bool Handle(Operation operation, double now)
        {
            if (operation is not OperationJson { OP: BulkMessages.BulkRequest } request) return false;
            BulkMessages.Bulk? bulk;
            try
            {
                bulk = JsonSerializer.Deserialize<BulkMessages.Bulk>(request.mbody);
            }
            catch (JsonException)
            {
                bulk = null;
            }
            if (bulk is null || !BulkMessages.IsValid(bulk)) client.Log($"ignored bulk request {Frames.LogText.Escape(request.mbody)}");
            else _ = Task.Run(() => StreamAsync(bulk.frames, BulkMessages.Frame(bulk.size)));
            return true;
        }

        public void Tick(double now)
        {
        }

        /// <summary>Queues the stream in runs of whole frames of about <see cref="RunBytes"/> bytes: one queue item per run, not per frame.</summary>
        private async Task StreamAsync(int frames, byte[] frame)
        {
            var perRun = Math.Max(1, RunBytes / frame.Length);
            var run = new byte[perRun * frame.Length];
            for (var i = 0; i < perRun; i++) frame.CopyTo(run, i * frame.Length);
            try
            {
                for (var sent = 0; sent < frames; sent += perRun)
                {
                    var count = Math.Min(perRun, frames - sent);
                    await client.SendFramesAsync(count == perRun ? run : run[..(count * frame.Length)]);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or ChannelClosedException)
            {
                // The connection ended during the stream.
            }
        }
    }
}
