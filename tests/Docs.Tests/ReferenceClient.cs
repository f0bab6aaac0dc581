using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Docs.Tests;

/// <summary>
/// A game-server client written from docs/protocol.md alone, with nothing of the shell: the frame
/// layout, the body cipher and its key, the operation text, and the heartbeat echo. Server authors
/// can read it as a second, shorter statement of the protocol.
/// </summary>
public sealed class ReferenceClient : IDisposable
{
    /// <summary>Largest length field the client accepts: 16 MiB less the field itself.</summary>
    public const int MaximumLength = 16 * 1024 * 1024 - 4;

    private readonly TcpClient connection;
    private readonly NetworkStream stream;
    private readonly byte[] key;

    private ReferenceClient(TcpClient connection, byte[] key)
    {
        this.connection = connection;
        stream = connection.GetStream();
        this.key = key;
    }

    /// <summary>Whether each server heartbeat is answered with the same text, as a watching client does.</summary>
    public bool EchoHeartBeats { get; init; } = true;

    public static async Task<ReferenceClient> ConnectAsync(IPEndPoint server, string seed, bool echoHeartBeats = true)
    {
        var connection = new TcpClient(AddressFamily.InterNetwork) { NoDelay = true };
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await connection.ConnectAsync(server, timeout.Token);
        return new ReferenceClient(connection, DeriveKey(seed)) { EchoHeartBeats = echoHeartBeats };
    }

    /// <summary>The body key: the ASCII bytes of the uppercase hexadecimal MD5 of the seed's UTF-8 bytes.</summary>
    public static byte[] DeriveKey(string seed) => Encoding.ASCII.GetBytes(Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(seed))));

    /// <summary>The frame of one operation: length (2 + body), identifier 0, enciphered body.</summary>
    public static byte[] Encode(string name, string objectText, byte[] key)
    {
        var body = Encoding.UTF8.GetBytes("{\"" + name + "\":" + objectText + "}");
        var frame = new byte[6 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, 2 + body.Length);
        BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(4), 0);
        Cipher(body, key);
        body.CopyTo(frame, 6);
        return frame;
    }

    /// <summary>Name and object of an enciphered body, or null when it has no operation shape.</summary>
    public static (string Name, string Object)? Decode(byte[] body, byte[] key)
    {
        Cipher(body, key);
        var text = Encoding.UTF8.GetString(body);
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        var last = text.LastIndexOf('}');
        if (!text.StartsWith('{') || colon <= 2 || colon >= last) return null;
        return (text[2..(colon - 1)], text[(colon + 1)..last]);
    }

    public Task SendAsync(string name, string objectText) => stream.WriteAsync(Encode(name, objectText, key)).AsTask();

    /// <summary>The next operation other than a heartbeat (heartbeats are echoed on the way); null once the server has closed.</summary>
    public async Task<(string Name, string Object)?> ReceiveAsync(CancellationToken cancellation)
    {
        while (await ReadFrameAsync(cancellation) is { } operation)
        {
            if (operation.Name != "S2C_HeartBeat") return operation;
            HeartBeats++;
            if (EchoHeartBeats) await SendAsync("S2C_HeartBeat", "{}");
        }
        return null;
    }

    /// <summary>Server heartbeats received so far.</summary>
    public int HeartBeats { get; private set; }

    public void Dispose() => connection.Dispose();

    private async Task<(string Name, string Object)?> ReadFrameAsync(CancellationToken cancellation)
    {
        var header = new byte[6];
        if (!await ReadExactlyAsync(header, cancellation)) return null;
        var length = BinaryPrimitives.ReadInt32BigEndian(header);
        if (length is < 2 or > MaximumLength) throw new InvalidDataException($"length field {length}");
        var body = new byte[length - 2];
        if (!await ReadExactlyAsync(body, cancellation)) return null;
        return Decode(body, key) ?? throw new InvalidDataException("a body without an operation");
    }

    private async Task<bool> ReadExactlyAsync(byte[] buffer, CancellationToken cancellation)
    {
        try
        {
            await stream.ReadExactlyAsync(buffer, cancellation);
            return true;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException)
        {
            return false;
        }
    }

    private static void Cipher(byte[] body, byte[] key)
    {
        for (var i = 0; i < body.Length; i++) body[i] ^= key[i % key.Length];
    }
}
